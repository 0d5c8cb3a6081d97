namespace Tumbledown.Engine.Tests.Content;

/// <summary>An enum for the fixture documents.</summary>
public enum FxMood { Calm, Angry, Sleepy }

using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Tests.Content;

/// <summary>A plain component for the fixture documents.</summary>
public sealed class FxHinge : Component
{
    public float limit;
    public Transform? connected;
}

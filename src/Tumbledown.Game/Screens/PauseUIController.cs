using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Screens;

/// <summary>Marks the pause screen's root in the scene; the panel's behaviour lives in <see cref="PausePanel"/>.</summary>
public sealed class PauseUIController : Behaviour
{
}

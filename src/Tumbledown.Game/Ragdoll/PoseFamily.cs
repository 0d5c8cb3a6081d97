namespace Tumbledown.Game.Ragdoll;

/// <summary>The document poses/NAME.json: the postures a doll takes on one kind of vehicle, in the order they are played.</summary>
public sealed class PoseFamily
{
    /// <summary>The family's name, the same as its file's.</summary>
    public string family = "";

    public Pose[] poses = [];
}

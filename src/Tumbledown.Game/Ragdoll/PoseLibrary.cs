using Tumbledown.Engine.Content;

namespace Tumbledown.Game.Ragdoll;

/// <summary>
/// The pose families, read as documents "poses/NAME" through the runtime's content loader. A
/// family that is missing or malformed is logged and gives no poses, so the doll keeps the
/// posture it was built in.
/// </summary>
public static class PoseLibrary
{
    public const string Folder = "poses";

    public static string PathOf(string family) => $"{Folder}/{family}";

    public static Pose? Get(string family, int index)
    {
        var poses = ContentLoader.Current.TryLoadData<PoseFamily>(PathOf(family))?.poses;
        return poses != null && index >= 0 && index < poses.Length ? poses[index] : null;
    }
}

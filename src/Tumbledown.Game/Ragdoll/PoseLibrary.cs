using System.Collections.Concurrent;
using System.Numerics;
using System.Text.Json;
using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Ragdoll;

/// <summary>
/// The pose families of assets/poses/*.json, read once per family. A file that is missing or
/// malformed is logged and gives no poses, so the doll keeps the posture it was built in.
/// </summary>
public static class PoseLibrary
{
    static readonly ConcurrentDictionary<string, Pose[]> families = new(StringComparer.Ordinal);

    /// <summary>The folder holding poses/; next to the executable unless a host or test says otherwise.</summary>
    public static string AssetRoot { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    public static Pose? Get(string family, int index)
    {
        var poses = families.GetOrAdd(family, Load);
        return index >= 0 && index < poses.Length ? poses[index] : null;
    }

    static Pose[] Load(string family)
    {
        string path = Path.Combine(AssetRoot, "poses", family + ".json");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"pose family {family}: {path} could not be read ({e.Message})");
            return [];
        }
        return Parse(text, path);
    }

    /// <summary>Reads a family document; every fault is logged against <paramref name="source"/>.</summary>
    public static Pose[] Parse(string json, string source)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            Log.Error($"{source}: not a pose document ({e.Message})");
            return [];
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("poses", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                Log.Error($"{source}: a pose document needs a \"poses\" array");
                return [];
            }
            var poses = new List<Pose>();
            int i = 0;
            foreach (var entry in list.EnumerateArray())
            {
                poses.Add(ReadPose(entry, $"{source}: poses[{i}]"));
                i++;
            }
            return poses.ToArray();
        }
    }

    static Pose ReadPose(JsonElement entry, string where)
    {
        var pose = new Pose();
        if (entry.ValueKind != JsonValueKind.Object)
        {
            Log.Error($"{where}: not an object; the pose is left empty");
            return pose;
        }
        if (entry.TryGetProperty("hip", out var hip))
        {
            if (hip.ValueKind == JsonValueKind.Array && hip.GetArrayLength() == 2
                && hip[0].TryGetSingle(out float x) && hip[1].TryGetSingle(out float y))
                pose.hip = new Vector2(x, y);
            else
                Log.Error($"{where}.hip: expected [x, y]; the hip stays at the origin");
        }
        if (entry.TryGetProperty("angles", out var angles) && angles.ValueKind == JsonValueKind.Object)
        {
            foreach (var a in angles.EnumerateObject())
            {
                if (a.Value.ValueKind == JsonValueKind.Number && a.Value.TryGetSingle(out float deg) && float.IsFinite(deg))
                    pose.angles[a.Name] = deg;
                else
                    Log.Error($"{where}.angles.{a.Name}: not a number of degrees ({a.Value.ToString()}); ignored");
            }
        }
        else
        {
            Log.Error($"{where}: no \"angles\" object");
        }
        return pose;
    }

    /// <summary>Drops what was read, so edited files are read again (tests, tools).</summary>
    public static void Clear() => families.Clear();

}

/*
 * Builds the physics settings by starting from built-in values and overwriting only what a JSON
 * document gives in valid form, so a rejected value leaves its default standing. The shared
 * instance comes from Load, which reads the text and hands it to Parse; Parse then takes gravity,
 * iterations, layer names and ignored pairs in turn. Names must be read before the pairs, because
 * the pairs are looked up by name. Collision rules are held as one row of bits per layer, and
 * SetLayersCollide writes both rows of a pair so that they agree. Load and Parse return a new
 * object at each call, while Default hands the same one to all its callers.
 */
using System.Numerics;
using System.Text.Json;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Physics;

/// <summary>
/// Gravity, solver iterations, the 32 layer names and the collision matrix, read from
/// <c>assets/physics.json</c>. A bad or missing document is logged and the built-in values are used.
/// </summary>
public sealed class PhysicsSettings
{
    /// <summary>
    /// Tied to the width of the types that hold one bit per layer, the uint rows here and the int
    /// in LayerMask. A higher count would not fit, since a 32-bit shift uses only the low five bits
    /// of its count.
    /// </summary>
    public const int LayerCount = 32;

    /// <summary>
    /// The file is read at the first use of Default, not at start-up. Callers share the one mutable
    /// object, so a change made through Default is seen by the others; take a Clone to vary
    /// settings alone.
    /// </summary>
    static readonly Lazy<PhysicsSettings> shared = new(() => Load(DefaultFile));

    /// <summary>
    /// An unnamed layer holds an empty string, never null.
    /// </summary>
    readonly string[] layerNames = new string[LayerCount];
    /// <summary>
    /// Bit b of row a must equal bit a of row b, so a change to the rows has to go through
    /// SetLayersCollide.
    /// </summary>
    readonly uint[] collisionRows = new uint[LayerCount];

    public PhysicsSettings()
    {
        Array.Fill(layerNames, "");
        layerNames[0] = "Default";
        layerNames[2] = "Ignore Raycast";
        // All bits set means every layer collides with every layer, itself included; the ignore
        // list only takes bits away.
        Array.Fill(collisionRows, uint.MaxValue);
    }

    /// <summary>
    /// Why the layer names are the built-in ones when the settings file could not give them (missing,
    /// unreadable, not JSON, no usable layer list); null when they came from the file. A document that
    /// names a layer the built-in table lacks reports this as its cause.
    /// </summary>
    public string? LayersProblem { get; private set; }

    /// <summary>physics.json in the assets folder.</summary>
    public static string DefaultFile => Path.Combine(AssetPaths.Root, "physics.json");

    /// <summary>The settings of the game, loaded once from <see cref="DefaultFile"/>.</summary>
    public static PhysicsSettings Default => shared.Value;

    /// <summary>Acceleration of gravity in units per second squared (play is in x and y).</summary>
    public Vector2 Gravity { get; set; } = new(0f, -19.62f);

    /// <summary>Velocity iterations of the solver per (sub-)step; more is stiffer and slower.</summary>
    public int VelocityIterations { get; set; } = 8;

    /// <summary>Position iterations of the solver per (sub-)step.</summary>
    public int PositionIterations { get; set; } = 3;

    public string LayerName(int layer) => layer is >= 0 and < LayerCount ? layerNames[layer] : "";

    /// <summary>The layer with that name, or -1.</summary>
    public int LayerIndex(string name)
    {
        // Unnamed layers are stored as empty strings, so without this test an empty name would
        // match the first of them, layer 1 in the built-in table.
        if (string.IsNullOrEmpty(name))
            return -1;
        for (int i = 0; i < LayerCount; i++)
        {
            // The match is exact and minds case: "default" does not find "Default".
            if (layerNames[i] == name)
                return i;
        }
        return -1;
    }

    public void SetLayerName(int layer, string name)
    {
        // Writing outside the range throws, whereas LayerName answers an empty string for such a
        // layer.
        if (layer is < 0 or >= LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers run from 0 to 31");
        layerNames[layer] = name ?? "";
    }

    /// <summary>Bit j set: layer <paramref name="layer"/> collides with layer j.</summary>
    public uint CollisionRow(int layer) => collisionRows[layer];

    /// <summary>
    /// Both layers must lie from 0 to 31. The array checks a, but the shift keeps only the low five
    /// bits of b, so 33 would test layer 1.
    /// </summary>
    public bool LayersCollide(int a, int b) => (collisionRows[a] & (1u << b)) != 0;

    /// <summary>
    /// Sets or clears the pair in both rows, so the answer is the same whichever layer is asked
    /// first. Clearing 0 and 3 drops bit 3 of row 0 and bit 0 of row 3; with a equal to b both
    /// statements touch the same bit.
    /// </summary>
    public void SetLayersCollide(int a, int b, bool collide)
    {
        if (collide)
        {
            collisionRows[a] |= 1u << b;
            collisionRows[b] |= 1u << a;
        }
        else
        {
            collisionRows[a] &= ~(1u << b);
            collisionRows[b] &= ~(1u << a);
        }
    }

    public PhysicsSettings Clone()
    {
        var copy = new PhysicsSettings { Gravity = Gravity, VelocityIterations = VelocityIterations, PositionIterations = PositionIterations };
        // The arrays are copied element by element, so renaming a layer or changing the matrix of
        // the copy leaves this object as it was.
        Array.Copy(layerNames, copy.layerNames, LayerCount);
        Array.Copy(collisionRows, copy.collisionRows, LayerCount);
        return copy;
    }

    public static PhysicsSettings Load(string path)
    {
        string text;
        try
        {
            // A missing file raises an IOException too, so it takes the same way to the built-in
            // values as one that is locked or forbidden.
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"physics settings {path} could not be read ({e.Message}); built-in gravity and layers are used");
            return new PhysicsSettings { LayersProblem = $"{path} could not be read" };
        }
        return Parse(text, path);
    }

    /// <summary>Reads a settings document; every fault is logged and replaced by the built-in value.</summary>
    public static PhysicsSettings Parse(string json, string source)
    {
        // Starts out complete, so each early return below still hands back usable settings.
        var settings = new PhysicsSettings();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"physics settings {source}: not valid JSON ({e.Message}); built-in values are used");
            settings.LayersProblem = $"{source} is not valid JSON";
            return settings;
        }
        // The elements read below are views into the document's memory, so all reading has to end
        // before it is disposed.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"physics settings {source}: the document must be an object; built-in values are used");
                settings.LayersProblem = $"{source} is not an object";
                return settings;
            }
            if (root.TryGetProperty("gravity", out var gravity))
            {
                // A longer list is accepted and only its first two numbers count. The finite test
                // turns away a number too large for a float, such as 1e39, which can parse as
                // infinity.
                if (gravity.ValueKind == JsonValueKind.Array && gravity.GetArrayLength() >= 2
                    && gravity[0].TryGetSingle(out float gx) && gravity[1].TryGetSingle(out float gy)
                    && float.IsFinite(gx) && float.IsFinite(gy))
                    settings.Gravity = new Vector2(gx, gy);
                else
                    Log.Error($"physics settings {source}: gravity must be [x, y]; {settings.Gravity} is used");
            }
            settings.VelocityIterations = ReadIterations(root, "velocityIterations", settings.VelocityIterations, source);
            settings.PositionIterations = ReadIterations(root, "positionIterations", settings.PositionIterations, source);
            // Must come before the ignore list, which finds its layers by the names set here. A
            // document without layers is not logged at this point, only noted in LayersProblem.
            if (root.TryGetProperty("layers", out var layers))
                ReadLayers(settings, layers, source);
            else
                settings.LayersProblem = $"{source} has no layers";
            if (root.TryGetProperty("ignore", out var ignore))
                ReadIgnore(settings, ignore, source);
        }
        return settings;
    }

    static int ReadIterations(JsonElement root, string name, int fallback, string source)
    {
        // An absent entry is normal and keeps the default without a log line; only a bad value is
        // reported.
        if (!root.TryGetProperty(name, out var value))
            return fallback;
        // A fraction such as 2.5 fails the integer read and 200 fails the range; both end in the
        // fallback.
        if (value.TryGetInt32(out int n) && n is >= 1 and <= 100)
            return n;
        Log.Error($"physics settings {source}: {name} must be a whole number from 1 to 100; {fallback} is used");
        return fallback;
    }

    static void ReadLayers(PhysicsSettings settings, JsonElement layers, string source)
    {
        // A list that is too long is refused as a whole, so no name of it is taken.
        if (layers.ValueKind != JsonValueKind.Array || layers.GetArrayLength() > LayerCount)
        {
            Log.Error($"physics settings {source}: layers must be a list of at most 32 names; built-in names are used");
            settings.LayersProblem = $"the layers of {source} are not a list of at most 32 names";
            return;
        }
        int i = 0;
        foreach (var entry in layers.EnumerateArray())
        {
            if (entry.ValueKind == JsonValueKind.String)
            {
                string name = entry.GetString() ?? "";
                // Empty names may repeat, as they only leave layers unnamed. A name found at its
                // own index is no duplicate: "Default" in place 0 matches the built-in entry there
                // and is accepted.
                if (name.Length > 0 && settings.LayerIndex(name) is int other && other >= 0 && other != i)
                    Log.Error($"physics settings {source}: layer name \"{name}\" is used twice; layer {i} stays unnamed");
                else
                    settings.layerNames[i] = name;
            }
            else
            {
                Log.Error($"physics settings {source}: layer {i} must be a name");
            }
            // Moves on after a rejected entry as well, so one bad entry does not shift the names
            // behind it to other layers.
            i++;
        }
    }

    static void ReadIgnore(PhysicsSettings settings, JsonElement ignore, string source)
    {
        if (ignore.ValueKind != JsonValueKind.Array)
        {
            Log.Error($"physics settings {source}: ignore must be a list of [layer, layer] pairs; every layer collides");
            return;
        }
        foreach (var pair in ignore.EnumerateArray())
        {
            // Checking for two strings first is what lets GetString below return a value that is
            // not null.
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                || pair[0].ValueKind != JsonValueKind.String || pair[1].ValueKind != JsonValueKind.String)
            {
                Log.Error($"physics settings {source}: ignore entry {pair.GetRawText()} is not a pair of layer names; skipped");
                continue;
            }
            string a = pair[0].GetString()!;
            string b = pair[1].GetString()!;
            int la = settings.LayerIndex(a);
            if (la < 0)
            {
                Log.Error($"physics settings {source}: ignore names unknown layer \"{a}\"; skipped");
                continue;
            }
            // The star, in second place only, means every layer, the named one included. For layer
            // 2 it empties row 2 and clears bit 2 in the other rows.
            if (b == "*")
            {
                for (int j = 0; j < LayerCount; j++)
                    settings.SetLayersCollide(la, j, false);
                continue;
            }
            int lb = settings.LayerIndex(b);
            if (lb < 0)
            {
                Log.Error($"physics settings {source}: ignore names unknown layer \"{b}\"; skipped");
                continue;
            }
            // Naming the same layer twice stops its members from colliding with each other.
            settings.SetLayersCollide(la, lb, false);
        }
    }
}

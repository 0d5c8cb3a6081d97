/*
 * Checks how physics settings are read from a file or a string, and what remains when that input
 * is missing or faulty. Faults do not throw here: Load and Parse log them and hand back usable
 * settings, so most tests capture the log as well as the values. One test follows a faulty file
 * further, through the layer names and into the error of a prefab load. The last covers the static
 * LayerMask lookups, which need a host to exist first.
 */
using System.Numerics;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Physics;

namespace Tumbledown.Engine.Tests.Physics;

public class SettingsTests
{
    [Fact]
    public void The_shipped_settings_load_without_complaint()
    {
        using var log = Log.Capture();
        var s = PhysicsSettings.Load(PhysicsSettings.DefaultFile);
        // Info lines are allowed; one warning or error fails the test.
        Assert.DoesNotContain(log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(8, s.LayerIndex("Ground"));
        Assert.False(s.LayersCollide(s.LayerIndex("Debris"), s.LayerIndex("Doll")));
        Assert.False(s.LayersCollide(s.LayerIndex("UI"), 31));
        Assert.True(s.LayersCollide(s.LayerIndex("Doll"), s.LayerIndex("Doll")));
        Assert.True(s.Gravity.Y < 0f);
    }

    /// <summary>
    /// Each row pairs a faulty document with a fragment its error must contain, so a fault reported
    /// for the wrong reason fails too.
    /// </summary>
    [Theory]
    [InlineData("{ not json", "not valid JSON")]
    [InlineData("[1, 2]", "must be an object")]
    [InlineData("{\"gravity\": \"down\"}", "gravity must be")]
    [InlineData("{\"velocityIterations\": 0}", "velocityIterations")]
    [InlineData("{\"layers\": [\"A\", \"A\"]}", "used twice")]
    [InlineData("{\"ignore\": [[\"Default\", \"Nowhere\"]]}", "unknown layer")]
    [InlineData("{\"ignore\": [[\"Default\"]]}", "not a pair")]
    public void A_faulty_document_is_logged_and_the_built_in_values_stay(string json, string complaint)
    {
        using var log = Log.Capture();
        var s = PhysicsSettings.Parse(json, "test.json");
        Assert.True(log.Contains(LogLevel.Error, complaint), string.Join("\n", log.Lines));
        // Compared with a fresh instance rather than fixed numbers, so the test survives a change
        // of defaults.
        var defaults = new PhysicsSettings();
        Assert.Equal(defaults.Gravity, s.Gravity);
        Assert.Equal(defaults.VelocityIterations, s.VelocityIterations);
        Assert.True(s.LayersCollide(0, 0));
    }

    /// <summary>
    /// Null means that no file is written at all. The third row breaks off inside a string after a
    /// complete gravity, and the last is valid JSON of the wrong shape.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ \"gravity\": [0, -19.62], \"layers\": [\"Default\", \"\", \"\", \"\", \"\", \"\", \"\", \"\", \"Gro")]
    [InlineData("\u0089PNG garbage")]
    [InlineData("[\"Ground\"]")]
    public void A_document_naming_a_layer_the_fallback_lacks_blames_the_settings_file(string? physicsJson)
    {
        // The Guid gives each case its own folder, so parallel runs cannot meet and the path in
        // the error is unique.
        string folder = Path.Combine(Path.GetTempPath(), $"tumbledown-physics-{Guid.NewGuid():N}");
        Directory.CreateDirectory(folder);
        try
        {
            string path = Path.Combine(folder, "physics.json");
            if (physicsJson != null)
                File.WriteAllText(path, physicsJson);
            var settings = PhysicsSettings.Load(path);
            var kit = new Content.ContentTestKit().Add("prefabs/floor", "{ \"name\": \"Floor\", \"layer\": \"Ground\" }");
            var names = new string[Tumbledown.Engine.Content.LayerNames.Count];
            for (int i = 0; i < names.Length; i++)
                names[i] = settings.LayerName(i);
            // The problem travels with the names, which lets a later prefab error point to the
            // settings file as the cause.
            kit.Layers.SetAll(names, settings.LayersProblem);

            var error = Assert.Throws<Tumbledown.Engine.Content.ContentException>(() => kit.Loader.Load("prefabs/floor"));

            Assert.Contains("unknown layer \"Ground\"", error.Message, StringComparison.Ordinal);
            Assert.Contains(path, error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_missing_file_is_logged_and_defaults_are_used()
    {
        using var log = Log.Capture();
        var s = PhysicsSettings.Load("/nonexistent/physics.json");
        Assert.True(log.Contains(LogLevel.Warning, "could not be read"));
        Assert.Equal(new Vector2(0f, -19.62f), s.Gravity);
    }

    [Fact]
    public void Layer_masks_name_layers()
    {
        // Created only for its side effect: the LayerMask calls below take no settings.
        _ = new HeadlessHost();
        // Ground is layer 8 and Doll layer 9, so the mask is 256 + 512 = 768.
        Assert.Equal((1 << 8) | (1 << 9), LayerMask.GetMask("Ground", "Doll"));
        Assert.Equal(9, LayerMask.NameToLayer("Doll"));
        Assert.Equal(-1, LayerMask.NameToLayer("Nope"));
        Assert.Equal("Ground", LayerMask.LayerToName(8));
        using var log = Log.Capture();
        // An unknown name adds no bit. Shifting by its index of -1 would set bit 31 in C#, because
        // the shift count is masked to five bits.
        Assert.Equal(1 << 8, LayerMask.GetMask("Ground", "Nope"));
        Assert.True(log.Contains(LogLevel.Warning, "Nope"));
    }
}

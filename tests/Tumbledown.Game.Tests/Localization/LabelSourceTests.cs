using System.Reflection;
using System.Text.RegularExpressions;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Localization;
using Tumbledown.Game.Publisher;
using Tumbledown.Game.Screens;
using Tumbledown.Game.Tests.Menu;
using Tumbledown.Game.Tests.Screens;

namespace Tumbledown.Game.Tests.Localization;

/// <summary>
/// Every word a player reads comes from a language: a caption set, a pack key on the label, the
/// overlay key table or the label's own pair of texts. A word typed into a scene or template would
/// stay English (or Chinese) whatever the player chose.
/// </summary>
public sealed partial class LabelSourceTests
{
    // A Chinese character or two Latin letters in a row: "x2", "+0" and "X" are symbols, not words.
    [GeneratedRegex(@"\p{IsCJKUnifiedIdeographs}|\p{L}{2}")]
    private static partial Regex Word();

    [GeneratedRegex(@"pack\[""([^""]+)""\]")]
    private static partial Regex PackKeyInCode();

    public static TheoryData<string> Documents()
    {
        var data = new TheoryData<string>();
        foreach (var scene in Directory.EnumerateFiles(AssetPaths.Folder("scenes"), "*.json"))
            data.Add("scenes/" + Path.GetFileNameWithoutExtension(scene));
        foreach (var prefab in Directory.EnumerateFiles(AssetPaths.Folder("prefabs"), "*.json", SearchOption.AllDirectories))
        {
            if (File.ReadAllText(prefab).Contains("\"UILabel\"", StringComparison.Ordinal))
                data.Add(Path.ChangeExtension(Path.GetRelativePath(AssetPaths.Root, prefab), null).Replace('\\', '/'));
        }
        return data;
    }

    /// <summary>
    /// A label with words that reads the same in Chinese and in English has no source, unless a
    /// caption set writes it (a pack may give both languages one text, as a name like "UFO").
    /// </summary>
    [Theory]
    [MemberData(nameof(Documents))]
    public void EveryVisibleWordHasASource(string document)
    {
        var english = Build(document, LanguageChoice.English);
        var chinese = Build(document, LanguageChoice.Chinese);

        var fixedWords = english.Where(e => e.Value.Word && !e.Value.Sourced && !SameInBothTables.Contains(e.Value.Text)
            && chinese.TryGetValue(e.Key, out var zh) && zh.Text == e.Value.Text)
            .Select(e => $"{e.Key}: \"{e.Value.Text}\"").ToList();

        if (document.StartsWith("scenes/", StringComparison.Ordinal))
            Assert.True(english.Values.Any(l => l.Word) && chinese.Values.Any(l => l.Word), document + ": no label with words was built");
        Assert.True(fixedWords.Count == 0, document + " has fixed texts:\n" + string.Join("\n", fixedWords));
    }

    /// <summary>Item names the renaming tables give alike in both languages ("UFO", "C4").</summary>
    static readonly HashSet<string> SameInBothTables = SameNames();

    static HashSet<string> SameNames()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var kind in Enum.GetValues<E_ChangeName>())
        {
            for (int i = 0; i < ItemChangeNameManager.TableLength(kind); i++)
            {
                string? zh = ItemChangeNameManager.NameAt(kind, i, chinese: true);
                if (zh != null && zh == ItemChangeNameManager.NameAt(kind, i, chinese: false))
                    names.Add(zh);
            }
        }
        return names;
    }

    readonly record struct Shown(string Text, bool Word, bool Sourced);

    /// <summary>Every label of the document, by path, as a player of <paramref name="lang"/> sees it.</summary>
    static Dictionary<string, Shown> Build(string document, string lang)
    {
        Open(document, lang);
        var sourced = SourcedLabels();
        var shown = new Dictionary<string, Shown>(StringComparer.Ordinal);
        foreach (var label in EngineObject.FindObjectsOfType<UILabel>(includeInactive: true))
        {
            string path = PathOf(label.GameObject);
            for (int i = 2; shown.ContainsKey(path); i++)
                path = PathOf(label.GameObject) + "#" + i;
            shown[path] = new Shown(label.Text, Word().IsMatch(label.Text), sourced.Contains(label));
        }
        return shown;
    }

    /// <summary>Opens a scene the way a player reaches it, or a template on its own, in <paramref name="lang"/>.</summary>
    static void Open(string document, string lang)
    {
        // A channel that shows the start-up notice; the language is the player's choice.
        const string channel = "oppo";
        if (document == "scenes/" + LoadUIAsync.GAMEPLAY_SCENE)
        {
            _ = new GameplayScene(channel: lang == LanguageChoice.English ? DesktopPublisher.DefaultChannel : channel);
            return;
        }
        var game = new GameScenes(channel, seed: () =>
        {
            StoredSettings.SetString(LanguageChoice.LangKey, lang);
            StoredSettings.SetInt(LanguageChoice.ChosenKey, 1);
        });
        switch (document)
        {
            case "scenes/" + Health.HEALTH_SCENE:
                Assert.True(game.Driver.StartGame());
                break;
            case "scenes/" + Health.HOME_SCENE:
                Assert.True(game.Driver.StartGame());
                Assert.True(game.RunUntilScene(Health.HOME_SCENE));
                break;
            case "scenes/" + LoadUIAsync.MENU_SCENE:
                game.OpenMenu();
                break;
            default:
                if (document.StartsWith("scenes/", StringComparison.Ordinal))
                {
                    // A scene no player walks into (a tool's) is opened straight, past the notice.
                    var direct = new Tumbledown.Game.Gameplay.Simulation.GameDriver(1);
                    direct.Host.Runtime.Bridge = DesktopPublisher.Create(channel);
                    StoredSettings.SetString(LanguageChoice.LangKey, lang);
                    StoredSettings.SetInt(LanguageChoice.ChosenKey, 1);
                    Assert.True(direct.LoadScene(document["scenes/".Length..]), document);
                    direct.Step(2);
                    return;
                }
                ContentLoader.Current.Load(document).Instantiate();
                break;
        }
        game.Host.Step();
    }

    [Fact]
    public void EveryPackKeyTheGameReadsIsInBothPacks()
    {
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(Path.Combine(SourceRoot(), "src"), "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match m in PackKeyInCode().Matches(File.ReadAllText(file)))
                keys.Add(m.Groups[1].Value);
        }
        for (int i = 0; i < MenuMultilang.CaptionCount; i++)
        {
            keys.Add(MenuMultilang.KeyOf(i, chinese: false));
            keys.Add(MenuMultilang.KeyOf(i, chinese: true));
        }
        keys.UnionWith(ContentPackKeys());

        var missing = new List<string>();
        foreach (string lang in new[] { "en", "zh" })
        {
            var pack = LoadPack(lang);
            missing.AddRange(keys.Where(k => !pack.Has(k)).Select(k => $"{lang}: {k}"));
        }

        Assert.True(keys.Count > 40, "the scan found too few keys to be reading the code");
        Assert.True(missing.Count == 0, "keys missing from a pack:\n" + string.Join("\n", missing));
    }

    /// <summary>The packs that are parsed but never selected hold at least what the menus read, so their path is a real one.</summary>
    [Theory]
    [InlineData("ru")]
    [InlineData("de")]
    [InlineData("es")]
    [InlineData("it")]
    public void TheOtherPacksHoldTheMenuKeys(string lang)
    {
        var pack = LoadPack(lang);
        var missing = MenuMultilang.PlainKeys().Where(k => pack[k].Length == 0).ToList();

        Assert.True(missing.Count == 0, $"{lang} lacks: {string.Join(", ", missing)}");
    }

    static LangPack LoadPack(string lang) =>
        LangPack.Parse(File.ReadAllText(Path.Combine(AssetPaths.Folder("lang"), lang + ".json")), lang);

    /// <summary>The labels a caption set writes: the one on its own object and every label it holds in a public field.</summary>
    static HashSet<UILabel> SourcedLabels()
    {
        var sourced = new HashSet<UILabel>(ReferenceEqualityComparer.Instance);
        foreach (var captions in EngineObject.FindObjectsOfType<ICaptionSet>(includeInactive: true))
        {
            if (captions is Component { GameObject: var own } && own.GetComponent<UILabel>() is UILabel ownLabel)
                sourced.Add(ownLabel);
            foreach (var field in captions.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (field.FieldType == typeof(UILabel) && field.GetValue(captions) is UILabel label)
                    sourced.Add(label);
            }
        }
        return sourced;
    }

    /// <summary>Keys named by the content: every "key" of a pack label in a scene or template.</summary>
    static IEnumerable<string> ContentPackKeys()
    {
        var files = Directory.EnumerateFiles(AssetPaths.Folder("scenes"), "*.json")
            .Concat(Directory.EnumerateFiles(AssetPaths.Folder("prefabs"), "*.json", SearchOption.AllDirectories));
        foreach (var file in files)
        {
            using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file));
            foreach (string key in PackTextKeys(doc.RootElement))
                yield return key;
        }
    }

    static IEnumerable<string> PackTextKeys(System.Text.Json.JsonElement e)
    {
        if (e.ValueKind == System.Text.Json.JsonValueKind.Object)
        {
            if (e.TryGetProperty("type", out var type) && type.ValueKind == System.Text.Json.JsonValueKind.String
                && type.GetString() == nameof(PackText) && e.TryGetProperty("key", out var key))
                yield return key.GetString() ?? "";
            foreach (var member in e.EnumerateObject())
            {
                foreach (string k in PackTextKeys(member.Value))
                    yield return k;
            }
        }
        else if (e.ValueKind == System.Text.Json.JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
            {
                foreach (string k in PackTextKeys(item))
                    yield return k;
            }
        }
    }

    static string PathOf(GameObject go)
    {
        var names = new List<string>();
        for (var t = go.Transform; t != null; t = t.Parent)
            names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    static string SourceRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Tumbledown.slnx")))
                return dir.FullName;
        }
        throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
    }
}

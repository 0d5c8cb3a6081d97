/*
 * Builds the run's ModSet by taking each sub-folder of the mods folder through a name check, a
 * walk for files, a check of each file and a count of the objects its documents build. Scan drives
 * this, and TryRead fills one Mod, calling Collect, then Add for each file, then SizeProblem. The
 * order matters: pictures are registered before documents, and sizes are counted once the
 * documents are all known, since one may name another. The first fault ends the work on a mod and
 * becomes its single ModProblem, so a partly filled Mod never reaches the set.
 */
using System.Globalization;
using Tumbledown.Engine.Content;

namespace Tumbledown.Game.Mods;

/// <summary>
/// Walks the mods folder: one sub-folder per mod; documents (*.json) and pictures (*.svg) anywhere
/// inside it; the items are the documents directly in dolls/, vehicles/ and levels/. Links are
/// refused, so every file read lies inside its mod's folder. A mod with any fault is left out whole.
/// </summary>
internal static class ModScanner
{
    /// <summary>
    /// The mod's own folder is depth 0, so folders at depth 8 are still read and one at depth 9 is
    /// refused, even if empty.
    /// </summary>
    const int MaxFolderDepth = 8;

    public static ModSet Scan(string modsFolder, Func<string, string?>? spriteProblem)
    {
        var mods = new List<Mod>();
        var problems = new List<ModProblem>();
        string[] folders;
        try
        {
            // A missing mods folder is no fault: the set is empty and reports no problem.
            if (!Directory.Exists(modsFolder))
                return new ModSet(mods, problems);
            folders = Directory.GetDirectories(modsFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add(new ModProblem(ModSet.FolderName, $"the folder cannot be read ({e.Message})"));
            return new ModSet(mods, problems);
        }
        // Sorted so the outcome doesn't hang on the file system's order: it decides which of "Car"
        // and "car" is kept (the capital sorts first) and which folders fall past the limit.
        Array.Sort(folders, StringComparer.Ordinal);
        var taken = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (string folder in folders)
        {
            string name = Path.GetFileName(folder);
            // Each folder adds one entry to one of the two lists, so the sum is the number
            // handled, refused ones included. With 65 folders the last gets this problem and the
            // loop ends.
            if (mods.Count + problems.Count >= ModLimits.MaxMods)
            {
                problems.Add(new ModProblem(name, $"more than {ModLimits.MaxMods} mods; this one and the rest are left out"));
                break;
            }
            string? problem = NameProblem(name, "mod");
            if (problem == null && !taken.Add(name))
                problem = "another mod has the same name in other letter case";
            var mod = new Mod(name, folder);
            // Names the mod itself when the name is at fault; otherwise TryRead overwrites it,
            // with the file where one is to blame.
            var at = new ModProblem(name, problem ?? "");
            if (problem == null && !TryRead(mod, spriteProblem, out at))
                problem = at.Problem;
            if (problem != null)
                problems.Add(at with { Problem = problem });
            else
                mods.Add(mod);
        }
        return new ModSet(mods, problems);
    }

    /// <summary>Null for a usable file or folder name: letters, digits, '-' and '_', not too long.</summary>
    public static string? NameProblem(string name, string what)
    {
        if (name.Length == 0 || name.Length > ModLimits.MaxNameLength)
            return $"a {what} name has 1 to {ModLimits.MaxNameLength} characters";
        foreach (char c in name)
        {
            // ASCII only, so an accented letter, a space or a dot is refused: "robot.v2.json"
            // gives the item name "robot.v2", which fails.
            if (!char.IsAsciiLetterOrDigit(c) && c is not '-' and not '_')
                return $"a {what} name is made of letters, digits, '-' and '_' (not \"{name}\")";
        }
        return null;
    }

    static bool TryRead(Mod mod, Func<string, string?>? spriteProblem, out ModProblem problem)
    {
        var files = new List<string>();
        // Path of the file in hand, kept outside the try so the catch can name it; while null, the
        // mod's name is shown instead.
        string? rel = null;
        try
        {
            if (!Collect(mod.Folder, 0, files, out rel, out string? why))
            {
                problem = new ModProblem(Shown(mod, rel), why!);
                return false;
            }
            rel = null;
            var itemNames = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            // Pictures first, so each document can be checked against the pictures the mod holds.
            files.Sort((a, b) =>
            {
                // False sorts before true, hence the swapped operands: for picture a and document
                // b this is false.CompareTo(true), which is negative, so a comes first.
                int order = IsPicture(b).CompareTo(IsPicture(a));
                return order != 0 ? order : string.CompareOrdinal(a, b);
            });
            foreach (string file in files)
            {
                rel = Path.GetRelativePath(mod.Folder, file).Replace('\\', '/');
                string? fault = Add(mod, file, rel, spriteProblem, itemNames);
                if (fault != null)
                {
                    problem = new ModProblem(Shown(mod, rel), fault);
                    return false;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Xml.XmlException)
        {
            problem = new ModProblem(Shown(mod, rel), $"cannot be read ({e.Message})");
            return false;
        }
        if (SizeProblem(mod) is { } tooBig)
        {
            problem = tooBig;
            return false;
        }
        if (mod.Items.Count == 0)
        {
            problem = new ModProblem(mod.Name, "holds no documents in dolls/, vehicles/ or levels/, so it adds nothing");
            return false;
        }
        problem = default;
        return true;
    }

    static ModProblem? SizeProblem(Mod mod)
    {
        var assets = new FolderDocumentSource(AssetPaths.Root);
        // The mod's own documents are looked up before the game's assets. One instance serves the
        // whole mod, so a template shared by several documents is measured once.
        var sizes = new TemplateSize(path => mod.Documents.TryGetValue(path, out string? file) ? ModDocuments.ReadBounded(file) : assets.Read(path));
        foreach (var (path, file) in mod.Documents)
        {
            // Example: a root with three children that each name a 700-object template counts 1 +
            // 3 × 700 = 2101, past the limit of 2000. A null size comes with a reason, such as a
            // document built from itself.
            long? size = sizes.Of(path, ModLimits.MaxObjects, out string? why);
            if (why == null && size <= ModLimits.MaxObjects)
                continue;
            string shown = Shown(mod, Path.GetRelativePath(mod.Folder, file).Replace('\\', '/'));
            return new ModProblem(shown, why ?? $"it builds more than {ModLimits.MaxObjects} objects with its templates and bases");
        }
        return null;
    }

    static bool IsPicture(string file) => Path.GetExtension(file) == ".svg";

    static string Shown(Mod mod, string? relative) => relative == null ? mod.Name : mod.Name + "/" + relative;

    static string? Add(Mod mod, string file, string rel, Func<string, string?>? spriteProblem, HashSet<string> itemNames)
    {
        string extension = Path.GetExtension(rel);
        // Dropping the extension gives "dolls/robot.json" and "dolls/robot.svg" the same path,
        // which is how an item finds its picture below.
        string path = mod.Prefix + rel[..^extension.Length];
        if (IsPicture(file))
        {
            if (spriteProblem?.Invoke(file) is string refused)
                return $"the picture is refused: {refused}";
            mod.Sprites.Add((path, file));
            return null;
        }
        // The length is checked before the text is loaded, so an oversized document is refused
        // without being read.
        long bytes = new FileInfo(file).Length;
        if (bytes > ModLimits.MaxDocumentBytes)
            return string.Create(CultureInfo.InvariantCulture, $"the document is {bytes} bytes, more than {ModLimits.MaxDocumentBytes}");
        if (ModDocuments.ReadBounded(file) is not string text)
            return "the document cannot be read";
        if (ModDocumentCheck.Problem(text, mod.Prefix, name => mod.Sprites.Exists(s => s.Name == name)) is string bad)
            return bad;
        // Registered whether or not it is an item, so that SizeProblem can measure it and find it
        // when another document names it.
        mod.Documents[path] = file;
        string[] parts = rel.Split('/');
        // "dolls/robot.json" is an item; "robot.json" and "dolls/parts/arm.json" stay plain
        // documents, and the item name rules don't apply to them.
        if (parts.Length != 2 || KindOf(parts[0]) is not ModKind kind)
            return null;
        string item = Path.GetFileNameWithoutExtension(parts[1]);
        if (NameProblem(item, "item") is string badName)
            return badName;
        // The folder is part of the key, so dolls/car and vehicles/car can coexist while dolls/Car
        // and dolls/car cannot.
        if (!itemNames.Add(parts[0] + "/" + item))
            return "another item of the mod has the same name in other letter case";
        bool hasPicture = mod.Sprites.Exists(s => s.Name == path);
        mod.Items.Add(new ModItem(mod.Name, item, kind, path, hasPicture ? path : null));
        return null;
    }

    static ModKind? KindOf(string folder)
    {
        foreach (ModKind kind in Enum.GetValues<ModKind>())
        {
            // The match is exact, so documents in "Dolls" become no items.
            if (ModLimits.FolderOf(kind) == folder)
                return kind;
        }
        return null;
    }

    /// <summary>The documents and pictures under <paramref name="folder"/>; false at a link, too deep a tree or too many files.</summary>
    static bool Collect(string folder, int depth, List<string> files, out string? at, out string? why)
    {
        at = why = null;
        if (depth > MaxFolderDepth)
        {
            why = $"its folders nest more than {MaxFolderDepth} deep";
            return false;
        }
        var entries = new DirectoryInfo(folder).GetFileSystemInfos();
        Array.Sort(entries, (a, b) => string.CompareOrdinal(a.Name, b.Name));
        foreach (var entry in entries)
        {
            // Tested before the folder and extension branches, so a linked folder is never entered
            // and a link of any extension refuses the mod.
            if (entry.LinkTarget != null || entry.Attributes.HasFlag(FileAttributes.ReparsePoint))
            {
                at = Path.GetRelativePath(RootOf(folder, depth), entry.FullName).Replace('\\', '/');
                why = "is a link; a mod's files stay inside its own folder";
                return false;
            }
            if (entry is DirectoryInfo dir)
            {
                if (!Collect(dir.FullName, depth + 1, files, out at, out why))
                    return false;
                continue;
            }
            // Other files are passed over without a fault and don't count towards the limit; the
            // match is case-sensitive, so "robot.JSON" is ignored too.
            if (entry.Extension is not (".json" or ".svg"))
                continue;
            // The list is shared by the whole recursion, so the limit covers the mod, not one
            // folder: 512 files pass and the next one fails.
            if (files.Count >= ModLimits.MaxFilesPerMod)
            {
                why = $"it holds more than {ModLimits.MaxFilesPerMod} documents and pictures";
                return false;
            }
            files.Add(entry.FullName);
        }
        return true;
    }

    static string RootOf(string folder, int depth)
    {
        // Collect goes down one folder per depth step, so climbing that many parents returns to
        // the mod's folder: from mod/dolls/parts at depth 2 back to mod.
        for (int i = 0; i < depth; i++)
            folder = Path.GetDirectoryName(folder)!;
        return folder;
    }
}

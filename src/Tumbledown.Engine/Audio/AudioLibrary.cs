using System.Collections.Concurrent;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Audio;

/// <summary>
/// The clips of one runtime, asked for by name: clips registered in code first, then
/// <c>NAME.wav</c> in <see cref="Folder"/>. Decoded files are shared by every runtime of the
/// process (clips are immutable), so parallel tests and scene reloads decode each file once.
/// Names are matched without regard to case.
/// </summary>
public sealed class AudioLibrary
{
    static readonly ConcurrentDictionary<string, AudioClip?> fileCache = new(StringComparer.Ordinal);

    readonly Dictionary<string, AudioClip> registered = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> reportedMissing = new(StringComparer.OrdinalIgnoreCase);
    string folder = DefaultFolder;

    /// <summary>The sounds folder of the assets.</summary>
    public static string DefaultFolder => AssetPaths.Folder("sounds");

    /// <summary>Where <c>NAME.wav</c> files are looked for.</summary>
    public string Folder
    {
        get => folder;
        set => folder = string.IsNullOrEmpty(value) ? DefaultFolder : value;
    }

    /// <summary>Adds (or replaces) a clip made in code; it wins over a file of the same name.</summary>
    public void Register(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        registered[clip.Name] = clip;
    }

    /// <summary>The clip called <paramref name="name"/>; null and one log line (per name) when there is none.</summary>
    public AudioClip? Get(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return Missing("", "empty sound name");
        if (registered.TryGetValue(name, out var clip))
            return clip;
        if (!IsPlainName(name))
            return Missing(name, "not a plain file name");
        string path = Path.Combine(folder, name + ".wav");
        if (!File.Exists(path))
        {
            // Case-insensitive lookup on file systems that are not.
            path = FindIgnoringCase(name) ?? path;
            if (!File.Exists(path))
                return Missing(name, $"no {name}.wav in {folder}");
        }
        clip = fileCache.GetOrAdd(Path.GetFullPath(path), static (p, n) => WavReader.Load(p, n), name);
        if (clip is null)
        {
            reportedMissing.Add(name);
            return null;
        }
        return clip;
    }

    /// <summary>True when a clip of that name is registered or its file is present; logs nothing (content checks).</summary>
    public bool Contains(string? name)
    {
        if (string.IsNullOrEmpty(name))
            return false;
        if (registered.ContainsKey(name))
            return true;
        return IsPlainName(name) && (File.Exists(Path.Combine(folder, name + ".wav")) || FindIgnoringCase(name) != null);
    }

    /// <summary>Decodes every WAV of the folder now, so the first play of a sound does not read the disk.</summary>
    public int Preload()
    {
        int loaded = 0;
        string[] files;
        try
        {
            files = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.wav") : [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"sounds folder {folder} could not be listed: {e.Message}");
            return 0;
        }
        foreach (var file in files)
        {
            string name = Path.GetFileNameWithoutExtension(file);
            if (fileCache.GetOrAdd(Path.GetFullPath(file), static (p, n) => WavReader.Load(p, n), name) != null)
                loaded++;
        }
        return loaded;
    }

    AudioClip? Missing(string name, string why)
    {
        if (reportedMissing.Add(name))
            Log.Warning($"sound \"{name}\" not found ({why}); it stays silent");
        return null;
    }

    string? FindIgnoringCase(string name)
    {
        try
        {
            if (!Directory.Exists(folder))
                return null;
            foreach (var file in Directory.EnumerateFiles(folder, "*.wav"))
            {
                if (string.Equals(Path.GetFileNameWithoutExtension(file), name, StringComparison.OrdinalIgnoreCase))
                    return file;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"sounds folder {folder} could not be listed: {e.Message}");
        }
        return null;
    }

    // Names come from content files; they must not reach outside the sounds folder.
    internal static bool IsPlainName(string name)
    {
        if (name is "." or ".." || name.Contains("..", StringComparison.Ordinal))
            return false;
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' or ' '))
                return false;
        }
        return true;
    }
}

namespace Tumbledown.Engine.Content;

/// <summary>
/// The asset references a document may write as <c>"kind:name"</c> ("sprite:btn_xanh", "sound:Bounce").
/// The module that owns a kind registers how a name becomes the object a field holds, and may
/// register how to tell a name exists so that a plain string field can hold the bare name.
/// A loader's table falls back to <see cref="Shared"/>, where the modules register at start-up.
/// </summary>
public sealed class AssetKinds
{
    readonly AssetKinds? fallback;
    readonly Dictionary<string, Kind> kinds = new(StringComparer.Ordinal);
    readonly object gate = new();

    sealed class Kind
    {
        public readonly List<(Type FieldType, Func<string, object?> Resolve)> Resolvers = new();
        public Func<string, bool>? Exists;
    }

    public AssetKinds(AssetKinds? fallback = null) => this.fallback = fallback;

    /// <summary>The start-up table: the kinds the content uses, filled in by their modules.</summary>
    public static AssetKinds Shared { get; } = CreateShared();

    static AssetKinds CreateShared()
    {
        var shared = new AssetKinds();
        foreach (var kind in new[] { "sprite", "sound", "pose", "font", "lang" })
            shared.Declare(kind);
        return shared;
    }

    /// <summary>Makes <paramref name="prefix"/> an asset kind, so "prefix:name" is never taken for plain text.</summary>
    public void Declare(string prefix)
    {
        lock (gate)
            GetOrAdd(prefix);
    }

    /// <summary>A field of type <paramref name="fieldType"/> (or a base of it) takes "prefix:name" through <paramref name="resolve"/>; null means no such asset.</summary>
    public void Register(string prefix, Type fieldType, Func<string, object?> resolve)
    {
        ArgumentNullException.ThrowIfNull(fieldType);
        ArgumentNullException.ThrowIfNull(resolve);
        lock (gate)
            GetOrAdd(prefix).Resolvers.Add((fieldType, resolve));
    }

    /// <summary>How to tell that an asset of the kind exists, for names stored as strings.</summary>
    public void RegisterValidator(string prefix, Func<string, bool> exists)
    {
        ArgumentNullException.ThrowIfNull(exists);
        lock (gate)
            GetOrAdd(prefix).Exists = exists;
    }

    /// <summary>Splits "kind:name" where kind is lower-case letters and digits; false for any other text.</summary>
    public static bool TrySplit(string text, out string prefix, out string name)
    {
        prefix = name = "";
        int colon = text.IndexOf(':');
        if (colon <= 0 || !char.IsAsciiLetterLower(text[0]))
            return false;
        for (int i = 1; i < colon; i++)
        {
            if (!char.IsAsciiLetterLower(text[i]) && !char.IsAsciiDigit(text[i]))
                return false;
        }
        prefix = text[..colon];
        name = text[(colon + 1)..];
        return true;
    }

    public bool IsKind(string prefix)
    {
        lock (gate)
        {
            if (kinds.ContainsKey(prefix))
                return true;
        }
        return fallback?.IsKind(prefix) ?? false;
    }

    /// <summary>Resolves a name into an object for a field of <paramref name="fieldType"/>; the problem when it cannot.</summary>
    internal object? Resolve(string prefix, string name, Type fieldType, out string? problem)
    {
        Func<string, object?>? resolve = null;
        lock (gate)
        {
            if (kinds.TryGetValue(prefix, out var kind))
            {
                foreach (var (type, r) in kind.Resolvers)
                {
                    if (fieldType.IsAssignableFrom(type))
                    {
                        resolve = r;
                        break;
                    }
                }
            }
        }
        if (resolve == null)
        {
            if (fallback != null && fallback.IsKind(prefix))
                return fallback.Resolve(prefix, name, fieldType, out problem);
            problem = IsKind(prefix) ? $"a {prefix} cannot go into a field of type {fieldType.Name}" : $"unknown asset kind \"{prefix}\"";
            return null;
        }
        object? value = resolve(name);
        problem = value == null ? $"unknown asset {prefix}:{name}" : null;
        return value;
    }

    /// <summary>True when the name passes the kind's check, or the kind has none yet.</summary>
    internal bool Exists(string prefix, string name)
    {
        Func<string, bool>? exists = null;
        bool own;
        lock (gate)
        {
            own = kinds.TryGetValue(prefix, out var kind);
            exists = kind?.Exists;
        }
        if (exists != null)
            return exists(name);
        if (fallback != null && fallback.IsKind(prefix))
            return fallback.Exists(prefix, name);
        return own;
    }

    Kind GetOrAdd(string prefix)
    {
        if (!TrySplit(prefix + ":", out _, out _))
            throw new ArgumentException($"\"{prefix}\" is not a kind name (lower-case letters and digits)", nameof(prefix));
        if (!kinds.TryGetValue(prefix, out var kind))
            kinds[prefix] = kind = new Kind();
        return kind;
    }
}

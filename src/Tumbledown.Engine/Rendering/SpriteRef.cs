using Tumbledown.Engine.Core;

namespace Tumbledown.Engine.Rendering;

/// <summary>
/// A sprite looked up by name and remembered until the name or the catalogue changes, so a drawer
/// pays one dictionary lookup per change, not per frame. An unknown name is logged once.
/// </summary>
internal sealed class SpriteRef
{
    string? name;
    SpriteCatalog? catalog;
    SpriteInfo? info;

    public SpriteInfo? Resolve(string? wanted)
    {
        var current = SpriteCatalog.Current;
        if (ReferenceEquals(wanted, name) && ReferenceEquals(current, catalog))
            return info;
        bool sameName = string.Equals(wanted, name, StringComparison.Ordinal);
        name = wanted;
        catalog = current;
        info = string.IsNullOrEmpty(wanted) ? null : current.Get(wanted);
        // An empty catalogue (a headless run without pictures) has already said so once.
        if (info == null && !string.IsNullOrEmpty(wanted) && !sameName && current.All.Count > 0)
            Log.Warning($"sprite \"{wanted}\" is not in the catalogue; nothing drawn for it");
        return info;
    }
}

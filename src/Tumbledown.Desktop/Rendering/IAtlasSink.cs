namespace Tumbledown.Desktop.Rendering;

/// <summary>Where a cached atlas goes as it is read: its layout first, then every level of every page in order, a strip of rows at a time.</summary>
public interface IAtlasSink
{
    void Begin(AtlasRegion[] regions, AtlasRegion white, (int Width, int Height)[] pages);

    /// <summary>Rows <paramref name="y"/> to <paramref name="y"/> + <paramref name="rows"/> of one level, tightly packed RGBA at the start of <paramref name="pixels"/>.</summary>
    void Rows(int page, int level, int y, int rows, byte[] pixels);

    /// <summary>The file proved bad after <see cref="Begin"/>: what was received must not be used.</summary>
    void Abandon();
}

namespace Tumbledown.Game.Editor;

/// <summary>The box random hazards and scattered pieces are dropped into (units).</summary>
public readonly record struct ScatterBounds(float XMin, float XMax, float YMin, float YMax)
{
    public bool HasArea => XMax > XMin && YMax > YMin;

    public bool Contains(float x, float y) => x >= XMin && x <= XMax && y >= YMin && y <= YMax;
}

namespace Tumbledown.Game.Editor;

/// <summary>An authored number a level may change on a placed template, with its unit and the range it keeps to.</summary>
public sealed class OverridableField
{
    /// <summary>"Component.field", such as "Saw.speed".</summary>
    public string key = "";

    /// <summary>The unit shown beside the number: "units", "degrees", "seconds", "units/s".</summary>
    public string unit = "";

    public float min;

    public float max;

    public bool Allows(float value) => float.IsFinite(value) && value >= min && value <= max;
}

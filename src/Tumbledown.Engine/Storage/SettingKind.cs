namespace Tumbledown.Engine.Storage;

/// <summary>The kind a stored value was written as; the numbers are the ones kept in the file.</summary>
public enum SettingKind
{
    Int = 0,
    Float = 1,
    String = 2,
}

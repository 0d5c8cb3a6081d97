namespace Tumbledown.Engine.Content;

/// <summary>
/// Marks a string field that names an operation (see <see cref="Operations"/>) of a component on
/// the object in <see cref="TargetField"/>, or on the field's own object when that is unset. The
/// loader checks the name when the document loads, so a misspelt one is a content error instead
/// of a button that silently does nothing.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class OperationNameAttribute(string? targetField = null) : Attribute
{
    /// <summary>The component's field that holds the target object; null for the component's own object.</summary>
    public string? TargetField { get; } = targetField;
}

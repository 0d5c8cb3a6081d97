namespace Tumbledown.Engine.Storage.Json;

public enum JsonNodeKind
{
    /// <summary>No value here: a member or index that does not exist, or a document that did not parse.</summary>
    Missing,
    Null,
    Object,
    Array,
    String,
    Number,
    Bool,
}

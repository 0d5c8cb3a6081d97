namespace Tumbledown.Engine.Bridge;

/// <summary>A method the game asked the bridge to call, with its arguments.</summary>
public sealed record BridgeCall(string Method, IReadOnlyList<object?> Args)
{
    public override string ToString() => $"{Method}({string.Join(", ", Args)})";
}

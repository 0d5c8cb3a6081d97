namespace Tumbledown.Engine.Bridge;

/// <summary>
/// A component that takes messages from the publisher's side. A message goes to every receiver on
/// the active object named in it, which tells the messages apart by <paramref name="method"/>.
/// </summary>
public interface IBridgeReceiver
{
    void OnBridgeMessage(string method, string argument);
}

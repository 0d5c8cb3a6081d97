using Tumbledown.Engine.Bridge;
using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Publisher;

/// <summary>Receives the publisher side's messages; kept across scene loads so a late reward still lands.</summary>
public sealed class RewardNode : Behaviour, IBridgeReceiver
{
    protected override void Awake() => DontDestroyOnLoad(this);

    public void OnBridgeMessage(string method, string argument)
    {
        if (method == PublisherMethods.RewardSuccess)
            Constant.instance?.RewardSuccess();
    }
}

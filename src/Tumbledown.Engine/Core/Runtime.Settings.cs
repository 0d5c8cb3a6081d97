using Tumbledown.Engine.Bridge;
using Tumbledown.Engine.Storage;

namespace Tumbledown.Engine.Core;

public sealed partial class Runtime
{
    ISettingsStore settings = new MemorySettingsStore();
    IPublisherBridge bridge = new DesktopBridge();
    bool bridgePumpAdded;

    /// <summary>
    /// The stored settings of this game. A fresh runtime keeps them in memory; the desktop host puts
    /// the settings file here. Replacing the store does not dispose the old one: whoever opened it does.
    /// </summary>
    public ISettingsStore Settings
    {
        get => settings;
        set => settings = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// The publisher bridge; a desktop bridge (answering the game's defaults) until the host sets another.
    /// Its messages are delivered each frame before Update, from the first time the bridge is used.
    /// </summary>
    public IPublisherBridge Bridge
    {
        get
        {
            EnsureBridgePump();
            return bridge;
        }
        set
        {
            bridge = value ?? throw new ArgumentNullException(nameof(value));
            EnsureBridgePump();
        }
    }

    // Added on first use rather than at construction, which belongs to the core runtime's file.
    void EnsureBridgePump()
    {
        if (bridgePumpAdded)
            return;
        bridgePumpAdded = true;
        AddSystem(new BridgeMessagePump(this));
    }
}

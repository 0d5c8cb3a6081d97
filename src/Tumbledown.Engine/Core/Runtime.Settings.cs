using Tumbledown.Engine.Storage;

namespace Tumbledown.Engine.Core;

public sealed partial class Runtime
{
    ISettingsStore settings = new MemorySettingsStore();

    /// <summary>
    /// The stored settings of this game. A fresh runtime keeps them in memory; the desktop host puts
    /// the settings file here. Replacing the store does not dispose the old one: whoever opened it does.
    /// </summary>
    public ISettingsStore Settings
    {
        get => settings;
        set => settings = value ?? throw new ArgumentNullException(nameof(value));
    }
}

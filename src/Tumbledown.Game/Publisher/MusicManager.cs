using Tumbledown.Engine.Audio;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Storage;

namespace Tumbledown.Game.Publisher;

/// <summary>The overlay's music switch: the stored "music" (1 on, 0 off) sets the overall volume and the switch's face.</summary>
public sealed class MusicManager : Behaviour
{
    public const string MusicKey = "music";

    public GameObject? music_on;
    public GameObject? music_off;

    protected override void Awake()
    {
        if (!StoredSettings.HasKey(MusicKey))
            StoredSettings.SetInt(MusicKey, 1);
    }

    protected override void Update()
    {
        int music = StoredSettings.GetInt(MusicKey, 1);
        if (music is not (0 or 1))
            return;
        AudioListener.Volume = music;
        if (music_on != null && music_on.ActiveSelf != (music == 1))
            music_on.SetActive(music == 1);
        if (music_off != null && music_off.ActiveSelf != (music == 0))
            music_off.SetActive(music == 0);
    }

    public void setMusic(int num) => StoredSettings.SetInt(MusicKey, num);

    /// <summary>The switch's click: on becomes off, anything else on.</summary>
    public void Toggle() => setMusic(StoredSettings.GetInt(MusicKey, 1) == 1 ? 0 : 1);
}

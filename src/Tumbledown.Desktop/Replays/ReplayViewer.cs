using System.Globalization;
using System.Numerics;
using Microsoft.Xna.Framework.Input;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay.Replays;
using Control = Tumbledown.Desktop.Replays.ReplayControls.Control;

namespace Tumbledown.Desktop.Replays;

/// <summary>
/// Watching a replay in the window: its game runs in a runtime of its own (the window's game waits
/// untouched behind it) and is drawn with the viewer's bar over it. Keys: Space pause, Right one
/// frame, Up and Down the speed, F back to the follow camera, P the animated picture (of the crash;
/// with Ctrl from the moment shown, with Shift at 1280×720), Escape close. Dragging the picture pans
/// a free camera and the wheel zooms it. Slower than its steps the picture is drawn between them.
/// </summary>
public sealed class ReplayViewer
{
    // The backdrop is drawn for the follow camera's view and a little more; further out its edges show.
    const float MinZoomShare = 0.25f, MaxZoomShare = 1.25f, ZoomPerNotch = 0.85f;

    /// <summary>Physics steps of the seek checkpoints played per window frame: a few milliseconds, so watching stays smooth.</summary>
    const int CheckpointStepsPerFrame = 30;

    readonly ReplayPlayback playback;
    readonly string? warning;
    KeyboardState lastKeys;
    MouseState lastMouse;
    bool free, draggingWorld, draggingTimeline, mouseSeen, verdictLogged;
    Vector2 freePosition;
    float freeSize = 5f;
    Vector2 ui = new(1280, 720);
    float lastOrthographicSize = 5f;
    Vector2 lastCameraPosition;
    // The follow camera one replay frame before the last and at the last, for drawing between them.
    Vector2 cameraBefore, cameraNow;
    int cameraFrame = -1;
    Runtime? cameraRuntime;
    string? message;
    string time = "";
    long timeShownFor = -1;
    // Every tenth of the recorded game, made at the start: watching then formats nothing.
    readonly string[] timeLabels;

    ReplayViewer(ReplayPlayback playback, ReplayTexts texts, string? warning)
    {
        this.playback = playback;
        Texts = texts;
        this.warning = warning;
        message = warning;
        timeLabels = new string[playback.Length / StepsPerTenth + 1];
        for (int i = 0; i < timeLabels.Length; i++)
            timeLabels[i] = TimeOf(i);
    }

    public bool Closed { get; private set; }

    /// <summary>Asked for by the bar's picture button or key P; the host renders it.</summary>
    public bool PictureRequested { get; set; }

    /// <summary>Shift held with the request: the picture at 1280×720 instead of 640×360.</summary>
    public bool Large { get; private set; }

    /// <summary>Ctrl held with the request: the picture starts at the moment shown instead of just before the crash.</summary>
    public bool FromMomentShown { get; private set; }

    public ReplayPlayback Playback => playback;

    public ReplayTexts Texts { get; }

    /// <summary>The viewer on the replay in <paramref name="path"/>; null with <paramref name="problem"/> when it cannot be watched.</summary>
    public static ReplayViewer? Open(string path, string? channel, out string problem)
    {
        var window = Runtime.HasCurrent ? Runtime.Current : null;
        // Read while the window's game is current: the replay's own game knows nothing of the player's language.
        var texts = ReplayTexts.OfTheGame(channel);
        try
        {
            var replay = ReplayFile.TryRead(path, out problem);
            if (replay == null)
                return null;
            var playback = ReplayPlayback.Open(replay, out string error);
            if (playback == null)
            {
                problem = $"the replay {path} cannot be played: {error}";
                return null;
            }
            string? warning = replay.Build != BuildIdentity.Current ? texts.OtherBuild : null;
            Log.Info($"watching the replay {path}");
            return new ReplayViewer(playback, texts, warning);
        }
        finally
        {
            window?.MakeCurrent();
        }
    }

    /// <summary>One window frame: the player's keys and mouse, then the replay moved on at its speed.</summary>
    public void Update(double realSeconds, KeyboardState keys, MouseState mouse, int windowWidth, int windowHeight, bool focused)
    {
        ReadKeys(keys);
        // Laid out on the picture last shown: the bar and the drag are where the player sees them.
        if (focused)
            ReadMouse(mouse, Letterbox.Fit(windowWidth, windowHeight, ui.X, ui.Y));
        lastKeys = keys;
        lastMouse = mouse;
        playback.Advance(realSeconds);
        playback.BuildCheckpoints(CheckpointStepsPerFrame);
        if (playback.AtEnd && !verdictLogged)
        {
            verdictLogged = true;
            Log.Info(playback.Verdict());
        }
    }

    bool Pressed(KeyboardState keys, Keys key) => keys.IsKeyDown(key) && !lastKeys.IsKeyDown(key);

    void ReadKeys(KeyboardState keys)
    {
        if (Pressed(keys, Keys.Escape))
            Closed = true;
        if (Pressed(keys, Keys.Space))
            TogglePause();
        if (Pressed(keys, Keys.Right))
            playback.StepOnce();
        if (Pressed(keys, Keys.Up))
            playback.SpeedIndex++;
        if (Pressed(keys, Keys.Down))
            playback.SpeedIndex--;
        if (Pressed(keys, Keys.F))
            free = false;
        if (Pressed(keys, Keys.P))
            PictureRequested = true;
        Large = keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift);
        FromMomentShown = keys.IsKeyDown(Keys.LeftControl) || keys.IsKeyDown(Keys.RightControl);
    }

    void TogglePause()
    {
        if (playback.AtEnd)
        {
            Seek(0);
            playback.Paused = false;
            return;
        }
        playback.Paused = !playback.Paused;
    }

    void ReadMouse(MouseState mouse, Letterbox box)
    {
        var at = box.WindowToVirtual(new Vector2(mouse.X, mouse.Y));
        bool down = mouse.LeftButton == ButtonState.Pressed;
        bool wasDown = mouseSeen && lastMouse.LeftButton == ButtonState.Pressed;
        if (mouseSeen && mouse.ScrollWheelValue != lastMouse.ScrollWheelValue)
            Zoom((mouse.ScrollWheelValue - lastMouse.ScrollWheelValue) / 120f);
        mouseSeen = true;
        if (down && !wasDown)
            Press(ReplayControls.At(at, ui), at);
        else if (down && draggingTimeline)
            Seek((long)(ReplayControls.TimelineShare(at.X, ui) * playback.Length));
        else if (down && draggingWorld)
            Pan(new Vector2(mouse.X - lastMouse.X, mouse.Y - lastMouse.Y) / box.Scale);
        if (!down)
            draggingWorld = draggingTimeline = false;
    }

    void Press(Control control, Vector2 at)
    {
        switch (control)
        {
            case Control.PlayPause: TogglePause(); break;
            case Control.Step: playback.StepOnce(); break;
            case Control.Slower: playback.SpeedIndex--; break;
            case Control.Faster: playback.SpeedIndex++; break;
            case Control.Follow: free = false; break;
            case Control.Close: Closed = true; break;
            case Control.Picture: PictureRequested = true; break;
            case Control.Timeline:
                draggingTimeline = true;
                Seek((long)(ReplayControls.TimelineShare(at.X, ui) * playback.Length));
                break;
            default:
                draggingWorld = true;
                break;
        }
    }

    void FreeFromFollow()
    {
        if (free)
            return;
        free = true;
        freePosition = lastCameraPosition;
        freeSize = lastOrthographicSize;
    }

    /// <summary>The picture follows the pointer: the camera moves against the drag, in world units of the current zoom.</summary>
    void Pan(Vector2 virtualPixels)
    {
        FreeFromFollow();
        float worldPerPixel = 2f * freeSize / ui.Y;
        freePosition += new Vector2(-virtualPixels.X, virtualPixels.Y) * worldPerPixel;
    }

    void Zoom(float notches)
    {
        FreeFromFollow();
        freeSize = Math.Clamp(freeSize * MathF.Pow(ZoomPerNotch, notches), lastOrthographicSize * MinZoomShare, lastOrthographicSize * MaxZoomShare);
    }

    public void Seek(long step)
    {
        var window = Runtime.HasCurrent ? Runtime.Current : null;
        message = playback.Seek(step, out string error) ? warning : error;
        window?.MakeCurrent();
    }

    /// <summary>The replay's picture with the viewer's camera and bar, into <paramref name="frame"/>; the window's runtime is current again after.</summary>
    public void Collect(RenderFrame frame)
    {
        float? blend = playback.DrawBlend;
        if (!free)
        {
            ReplayPicture.Collect(playback.Driver, frame, null, blend);
            FollowBetweenFrames(frame, blend);
            lastCameraPosition = frame.CameraPosition;
            lastOrthographicSize = frame.OrthographicSize;
        }
        else
        {
            ReplayPicture.Collect(playback.Driver, frame, FreeView, blend);
        }
        ui = frame.UiSize;
        ReplayControls.AppendTo(frame, new ReplayControls.State(playback.Paused || playback.AtEnd, SpeedLabels[playback.SpeedIndex],
            playback.Position / (float)playback.Length, TimeLabel(), !free, Progress >= 0f ? Texts.Saving : message, Progress), Texts);
    }

    /// <summary>The follow camera moves once a replay frame; drawn between frames, it is blended as the bodies are.</summary>
    void FollowBetweenFrames(RenderFrame frame, float? blend)
    {
        var runtime = playback.Driver.Runtime;
        int shown = runtime.Clock.FrameCount;
        if (!ReferenceEquals(runtime, cameraRuntime) || shown != cameraFrame)
        {
            // A seek shows another game from where it stands: nothing to blend from.
            cameraBefore = ReferenceEquals(runtime, cameraRuntime) && shown == cameraFrame + 1 ? cameraNow : frame.CameraPosition;
            cameraNow = frame.CameraPosition;
            cameraFrame = shown;
            cameraRuntime = runtime;
        }
        if (blend is float b)
            frame.CameraPosition = Vector2.Lerp(cameraBefore, cameraNow, b);
    }

    /// <summary>The free camera's view, or null while the camera follows the game.</summary>
    public ReplayPicture.View? FreeView => free ? new ReplayPicture.View(freePosition, freeSize) : null;

    /// <summary>Share of an animated picture rendered so far, shown as a bar; below 0 when none is being made.</summary>
    public float Progress { get; set; } = -1f;

    /// <summary>A line over the picture (where a picture went, why it did not); the build warning again once it is read.</summary>
    public void Tell(string text) => message = text;

    static readonly string[] SpeedLabels = ReplayPlayback.Speeds.Select(SpeedLabel).ToArray();

    static string SpeedLabel(float speed) => speed >= 1f
        ? string.Create(CultureInfo.InvariantCulture, $"{speed:0}x")
        : string.Create(CultureInfo.InvariantCulture, $"1/{1f / speed:0}x");

    const long StepsPerTenth = 6;

    /// <summary>Seconds of the game (sixty steps each) shown and in all; made again only when the tenth shown changes.</summary>
    string TimeLabel()
    {
        long tenths = playback.Position / StepsPerTenth;
        if (tenths != timeShownFor)
        {
            timeShownFor = tenths;
            // A game that runs on past its recorded end still gets its time, made as it goes.
            time = tenths >= 0 && tenths < timeLabels.Length ? timeLabels[tenths] : TimeOf(tenths);
        }
        return time;
    }

    string TimeOf(long tenths) => Texts.TimeOf(tenths / 10.0, playback.Length / 60.0);
}

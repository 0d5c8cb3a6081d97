/*
 * Turns part of a replay into a GIF on disk, spread over many calls. Begin opens and seeks a
 * playback and creates a temporary file; Work then alternates RenderOne, which draws the current
 * step and hands its pixels to the writer, with MoveOn, which plays the steps up to the next
 * picture. Once TotalFrames are written, Finish closes the file and moves it into place. Fail is
 * the other way out and tries to delete the temporary file. Either way Done is set, and Work does
 * nothing more.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework.Graphics;
using Tumbledown.Desktop.Platform;
using Tumbledown.Desktop.Rendering;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Rendering;
using Tumbledown.Game.Gameplay.Replays;

namespace Tumbledown.Desktop.Replays;

/// <summary>
/// Renders a stretch of a replay offscreen into an animated GIF, a few frames per call so the window
/// can show its progress. Its game is a fresh playback of its own, started at the step the viewer
/// showed, so the viewer is left where it was. The file appears under its name only once whole.
/// </summary>
public sealed class ReplayGifExport : IDisposable
{
    /// <summary>
    /// Should divide 100 evenly: GIF delays are whole hundredths of a second, and the writer is
    /// given 100 / 25 = 4.
    /// </summary>
    public const int FramesPerSecond = 25;
    public const int MaxSeconds = 15;
    public const int SmallWidth = 640, SmallHeight = 360;
    public const int LargeWidth = 1280, LargeHeight = 720;

    readonly ReplayPlayback playback;
    readonly ReplayPicture.View? view;
    readonly RenderTarget2D target;
    readonly byte[] pixels;
    readonly RenderFrame picture = new();
    readonly FileStream file;
    readonly AnimatedGifWriter writer;
    readonly string temporary;
    readonly double stepsPerFrame;
    readonly Stopwatch wall = new();
    /// <summary>
    /// Steps due but not yet played, carried from one picture to the next because stepsPerFrame is
    /// rarely whole.
    /// </summary>
    double owedSteps;

    ReplayGifExport(ReplayPlayback playback, ReplayPicture.View? view, GraphicsDevice device, int width, int height, string path, FileStream file, string temporary, float speed)
    {
        this.playback = playback;
        this.view = view;
        Path = path;
        Width = width;
        Height = height;
        this.file = file;
        this.temporary = temporary;
        target = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        // Four bytes a pixel, as SurfaceFormat.Color has them; one buffer serves every frame.
        pixels = new byte[width * height * 4];
        writer = new AnimatedGifWriter(file, width, height, 100 / FramesPerSecond);
        // The game runs sixty steps a second, so normal speed gives 60 / 25 = 2.4 steps a picture
        // and quarter speed 0.6. Speed must be above zero, since the frame count divides by this.
        stepsPerFrame = 60.0 * speed / FramesPerSecond;
        long left = Math.Max(0, playback.Length - playback.Position);
        // One is added because the first picture shows the starting step itself: 600 steps left at
        // normal speed make 600 / 2.4 + 1 = 251 frames. With nothing left there is still one
        // frame, and the cap is 15 × 25 = 375.
        TotalFrames = (int)Math.Clamp(Math.Ceiling(left / stepsPerFrame) + 1, 1, MaxSeconds * FramesPerSecond);
        wall.Start();
    }

    public string Path { get; }

    public int Width { get; }

    public int Height { get; }

    public int TotalFrames { get; }

    /// <summary>
    /// The writer's own count drives both the loop in Work and the progress, so a frame counts once
    /// it has been added.
    /// </summary>
    public int FramesDone => writer.Frames;

    public float Progress => FramesDone / (float)TotalFrames;

    /// <summary>
    /// True after failure as well as success; Succeeded tells the two apart.
    /// </summary>
    public bool Done { get; private set; }

    /// <summary>How it went, once done: the file written, or why not.</summary>
    public string Outcome { get; private set; } = "";

    public bool Succeeded { get; private set; }

    public TimeSpan Elapsed => wall.Elapsed;

    /// <summary>A picture of <paramref name="replay"/> from <paramref name="fromStep"/> at <paramref name="speed"/>; null with <paramref name="problem"/> when it cannot be begun.</summary>
    public static ReplayGifExport? Begin(GraphicsDevice device, Replay replay, long fromStep, float speed, ReplayPicture.View? view, bool large, string path, out string problem)
    {
        // Opening and seeking may leave the replay's runtime current, so the window's is noted
        // here and restored in the finally on every way out.
        var window = Runtime.HasCurrent ? Runtime.Current : null;
        try
        {
            var playback = ReplayPlayback.Open(replay, out problem);
            if (playback == null || !playback.Seek(fromStep, out problem))
                return null;
            // In the same folder as the final file, so that finishing is a rename and not a copy.
            string temporary = path + ".part";
            FileStream file;
            try
            {
                // Written out in full because the Path property hides the class of that name here.
                string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
                if (folder != null)
                    Directory.CreateDirectory(folder);
                file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                problem = $"The animated picture {path} cannot be written: {e.Message}";
                return null;
            }
            return new ReplayGifExport(playback, view, device, large ? LargeWidth : SmallWidth, large ? LargeHeight : SmallHeight, path, file, temporary, speed);
        }
        finally
        {
            window?.MakeCurrent();
        }
    }

    /// <summary>"tumbledown-20261225-023000.gif" in the user's pictures folder.</summary>
    public static string NextPath(DateTime when) => System.IO.Path.Combine(PicturesFolder.Default(),
        string.Create(CultureInfo.InvariantCulture, $"tumbledown-{when:yyyyMMdd-HHmmss}.gif"));

    /// <summary>Renders and writes up to <paramref name="frames"/> more frames; finishes the file after the last.</summary>
    public void Work(GraphicsDevice device, FrameRenderer renderer, int frames)
    {
        if (Done)
            return;
        try
        {
            // Drawing comes before moving on, so the starting step is in the picture. With 251
            // frames at 4 a call, the 63rd call draws the last 3 and finishes the file as well.
            for (int i = 0; i < frames && FramesDone < TotalFrames; i++)
            {
                RenderOne(device, renderer);
                MoveOn();
            }
            if (FramesDone >= TotalFrames)
                Finish();
        }
        catch (IOException e)
        {
            Fail($"The animated picture {Path} cannot be written: {e.Message}");
        }
    }

    void RenderOne(GraphicsDevice device, FrameRenderer renderer)
    {
        ReplayPicture.Collect(playback.Driver, picture, view);
        device.SetRenderTarget(target);
        try
        {
            renderer.Draw(picture, Width, Height);
        }
        finally
        {
            // Drawing goes back to the window even when Draw throws, and the target is no longer
            // bound when its pixels are read below.
            device.SetRenderTarget(null);
        }
        target.GetData(pixels);
        writer.AddFrame(pixels);
    }

    void MoveOn()
    {
        var window = Runtime.HasCurrent ? Runtime.Current : null;
        owedSteps += stepsPerFrame;
        // At 2.4 steps a picture this plays 2, 2, 3, 2 and 3 steps, 12 in five pictures. The small
        // tolerance lets a sum that rounding left just under a whole step still count. Once the
        // playback is at its end, any frames left repeat the last picture.
        while (owedSteps >= 1.0 - 1e-6 && !playback.AtEnd)
        {
            playback.Driver.Step();
            owedSteps -= 1.0;
        }
        window?.MakeCurrent();
    }

    void Finish()
    {
        // The order matters: the writer completes the GIF while the stream is open, and the
        // stream, opened without sharing, must be closed before the file can be moved.
        writer.Finish();
        file.Dispose();
        try
        {
            File.Move(temporary, Path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fail($"The animated picture {Path} cannot be written: {e.Message}");
            return;
        }
        wall.Stop();
        // Set after the move, so an export that succeeded has its file under Path.
        Done = Succeeded = true;
        long bytes = new FileInfo(Path).Length;
        Outcome = $"Saved the animated picture {Path}";
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"animated picture {Path}: {FramesDone} frames of {Width}x{Height}, {bytes} bytes, rendered in {wall.Elapsed.TotalSeconds:F2} s"));
    }

    void Fail(string why)
    {
        // Set first, so that neither Work nor Dispose takes up a failed export again.
        Done = true;
        Outcome = why;
        Log.Warning(why);
        // The file must be closed before it can be deleted. When the move in Finish failed it is
        // closed already, and a second Dispose does nothing.
        file.Dispose();
        try
        {
            File.Delete(temporary);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{temporary} is left behind: {e.Message}");
        }
    }

    public void Dispose()
    {
        // An export dropped halfway counts as failed, which clears away its temporary file.
        if (!Done)
            Fail($"The animated picture {Path} was not finished");
        target.Dispose();
    }
}

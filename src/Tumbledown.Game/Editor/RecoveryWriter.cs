using System.Text;
using Tumbledown.Engine.Core;

namespace Tumbledown.Game.Editor;

/// <summary>
/// Keeps the recovery file up to date without stalling the editor: after a change it is written at
/// most once per <see cref="Interval"/>, what is to be kept copied on the editor's thread and made
/// into text and put on disk on another, and once more, at once, when the editor is left.
/// </summary>
public sealed class RecoveryWriter(string path, Func<Func<string>> capture)
{
    /// <summary>Real seconds between two writes while edits go on.</summary>
    public const float Interval = 1f;

    Task<string>? writing;
    float lastWrite = float.NegativeInfinity;
    bool dirty;

    public string Path => path;

    /// <summary>The level or its steps changed: the file is behind.</summary>
    public void Changed() => dirty = true;

    /// <summary>Called every frame with the real time; writes when the file is behind and the last write is long enough ago.</summary>
    public void Tick(float now)
    {
        if (writing is { IsCompleted: true })
            Finish();
        if (!dirty || writing != null || now - lastWrite < Interval)
            return;
        dirty = false;
        lastWrite = now;
        var build = capture();
        var done = new TaskCompletionSource<string>(TaskCreationOptions.RunContinuationsAsynchronously);
        // A thread of its own, ended after the write: the megabytes of buffers a write borrows stay
        // with the thread that used them, and pool threads taking turns would each keep a set.
        var thread = new Thread(() => done.SetResult(WriteGuarded(build))) { IsBackground = true, Name = "editor recovery" };
        thread.Start();
        writing = done.Task;
    }

    /// <summary>Writes what is behind now and waits for it: the editor is being left.</summary>
    public void Flush()
    {
        if (writing != null)
            Finish();
        if (!dirty)
            return;
        dirty = false;
        Report(WriteNow(capture()()));
    }

    /// <summary>The work is safe elsewhere (saved with its history): the recovery goes.</summary>
    public void Discard()
    {
        if (writing != null)
            Finish();
        dirty = false;
        AtomicFile.TryDelete(path);
    }

    void Finish()
    {
        Report(writing!.GetAwaiter().GetResult());
        writing = null;
    }

    /// <summary>
    /// A write that fails in any way is a warning and the editor goes on: on a thread of its own an
    /// exception would end the program, and with it the edits the file is there to keep.
    /// </summary>
    string WriteGuarded(Func<string> build)
    {
        try
        {
            return WriteNow(build());
        }
        catch (Exception e)
        {
            return $"{System.IO.Path.GetFileName(path)} could not be written: {e.Message}";
        }
    }

    string WriteNow(string text)
    {
        int bytes = Encoding.UTF8.GetByteCount(text);
        if (bytes > EditorRecovery.MaxBytes)
            return $"{System.IO.Path.GetFileName(path)} is not kept: the level and its steps take {bytes / 1024} KiB, more than {EditorRecovery.MaxBytes / 1024} KiB";
        return AtomicFile.Write(path, text, out string error) ? "" : error;
    }

    static void Report(string error)
    {
        if (error.Length > 0)
            Log.Warning(error);
    }
}

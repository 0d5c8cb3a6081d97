/*
 * Turns a replay into JSON and back, in memory or on disk. TryWrite saves what ToBytes makes;
 * TryRead takes in a capped number of bytes and hands them to Parse, which runs Read over the
 * document. Read and its small field readers throw BadField at the first wrong field, and Parse
 * turns that into the problem text. The two directions must agree on names: Known refuses a field
 * missing from its list, so a new field has to be added to the writer, to that list and to Read.
 * GameRecording and ReplayCheckpoints use some of the limits too.
 */
using System.Globalization;
using System.Text.Json;
using Tumbledown.Engine.Core;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Ragdoll;

namespace Tumbledown.Game.Gameplay.Replays;

/// <summary>
/// The replay file: one small JSON object. Reading trusts nothing in it: the file is read up to a
/// size cap and no further, every field is checked for kind and range, and a problem comes back as
/// one sentence naming the file and what is wrong with it instead of an exception.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".tdreplay";

    /// <summary>Far above any real game (a long one with many presses is a few kilobytes).</summary>
    public const int MaxBytes = 64 * 1024;

    /// <summary>
    /// GameRecording drops presses once it holds this many, while reading refuses a longer list
    /// instead of cutting it.
    /// </summary>
    public const int MaxInputs = 1024;

    /// <summary>
    /// Bounds the props list on reading, and the placer numbers for which GameRecording notes a
    /// frame: 0 to 63.
    /// </summary>
    public const int MaxProps = 64;

    /// <summary>Spent slow-time triggers a replay may name, numbered from 0.</summary>
    public const int MaxSlowTimes = 64;

    public const int MaxPose = 255;

    /// <summary>Frames a window game may take, pauses included: an hour at 60 a second.</summary>
    public const long MaxFrames = 60L * 60 * 60;

    /// <summary>Runs of equal frames: far more than a steady display makes in the longest game.</summary>
    public const int MaxFrameRuns = 4096;

    /// <summary>The physics steps of the longest game: 90 game seconds at the half-length steps of slow motion, and the end's count.</summary>
    public const long MaxSteps = (long)(Doll.MAX_GAME_TIME * 120f) + 120;

    /// <summary>
    /// The longest wait between the set-up and the launch a replay plays again (ten minutes of
    /// steps, a few seconds to replay); a longer wait is kept at this length.
    /// </summary>
    public const long MaxWaitSteps = 60L * 60 * 10;

    const string FormatName = "tumbledown-replay";

    /// <summary>
    /// The position of a name is the number of its GameInputKind: ToBytes indexes with the kind and
    /// Inputs casts the found index back, so "pause" stands for kind 3. Keep the order in step with
    /// the enum; a renamed entry makes files holding the old name unreadable.
    /// </summary>
    static readonly string[] InputNames = ["useKit", "eject", "slowMotion", "pause", "resume"];

    /// <summary>
    /// Ranges are not checked here: a replay with a value outside the limits still gives bytes,
    /// which Parse then refuses. Optional parts are left out when unset, and Read takes their
    /// absence as null, false or the request's own default.
    /// </summary>
    public static byte[] ToBytes(Replay replay)
    {
        ArgumentNullException.ThrowIfNull(replay);
        using var stream = new MemoryStream();
        // The writer buffers its output and flushes when disposed, so this block must close before
        // the stream is turned into an array; otherwise the end of the JSON would be missing.
        using (var w = new Utf8JsonWriter(stream))
        {
            var s = replay.Setup;
            w.WriteStartObject();
            w.WriteString("format", FormatName);
            w.WriteNumber("version", Replay.FormatVersion);
            w.WriteStartObject("build");
            w.WriteString("version", replay.Build.Version);
            w.WriteString("content", replay.Build.ContentHash);
            w.WriteEndObject();
            w.WriteNumber("level", s.Level);
            w.WriteNumber("doll", s.Doll);
            w.WriteNumber("vehicle", s.Vehicle);
            w.WriteNumber("kit", s.Kit);
            w.WriteNumber("pose", s.Pose);
            w.WriteStartArray("props");
            foreach (int id in s.Props)
                w.WriteNumberValue(id);
            w.WriteEndArray();
            w.WriteNumber("seed", s.Seed);
            w.WriteNumber("power", s.Power);
            w.WriteNumber("stepsPerFrame", s.StepsPerFrame);
            w.WriteBoolean("slowMotion", replay.SlowMotion);
            // Written when true and otherwise left out; Read takes a missing field as false.
            if (s.RenewedWorld)
                w.WriteBoolean("renewedWorld", true);
            if (s.LevelRandom is ulong levelRandom)
                w.WriteString("levelRandom", Hex(levelRandom));
            if (s.SetupRandom is ulong setupRandom)
                w.WriteString("setupRandom", Hex(setupRandom));
            if (s.ItemsRandom is ulong itemsRandom)
                w.WriteString("itemsRandom", Hex(itemsRandom));
            // An empty list is left out, and Read then leaves the property of SimulationRequest at
            // its default.
            if (s.SpentSlowTimes.Count > 0)
            {
                w.WriteStartArray("spentSlowTimes");
                foreach (int trigger in s.SpentSlowTimes)
                    w.WriteNumberValue(trigger);
                w.WriteEndArray();
            }
            if (s.WaitSteps is long waitSteps)
                w.WriteNumber("waitSteps", waitSteps);
            w.WriteStartArray("inputs");
            foreach (var input in replay.Inputs)
            {
                w.WriteStartArray();
                w.WriteNumberValue(input.Step);
                w.WriteStringValue(InputNames[(int)input.Kind]);
                w.WriteNumberValue(input.Value);
                // A negative frame means that none was recorded, and the input has three parts
                // instead of four. Read expects four parts exactly when the replay has "frames",
                // so inputs with frames and the frame lengths belong together.
                if (input.Frame >= 0)
                    w.WriteNumberValue(input.Frame);
                w.WriteEndArray();
            }
            w.WriteEndArray();
            // A replay made by Replay.Of has no frames, wait or launch moment, so these fields are
            // missing from its file.
            if (replay.Frames != null)
                WriteFrames(w, "frames", replay.Frames);
            if (replay.Waited != null)
                WriteFrames(w, "waitFrames", replay.Waited);
            // When present, this list must be as long as "props", since PropFrames refuses any
            // other length.
            if (s.PropFrames.Count > 0)
            {
                w.WriteStartArray("propFrames");
                foreach (long frame in s.PropFrames)
                    w.WriteNumberValue(frame);
                w.WriteEndArray();
            }
            if (replay.Moment != null)
                WriteMoment(w, replay.Moment);
            var o = replay.Outcome;
            w.WriteStartObject("result");
            w.WriteNumber("totalScore", o.TotalScore);
            w.WriteNumber("damageScore", o.DamageScore);
            w.WriteNumber("airScore", o.AirScore);
            w.WriteNumber("flipScore", o.FlipScore);
            w.WriteNumber("boneBreakScore", o.BoneBreakScore);
            w.WriteNumber("vehicleScore", o.VehicleScore);
            w.WriteNumber("dismemberScore", o.DismemberScore);
            w.WriteString("endReason", o.EndReason);
            w.WriteNumber("steps", o.Steps);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return stream.ToArray();
    }

    /// <summary>
    /// One pair per run keeps a steady game short: 300 frames of one sixtieth become [1,300].
    /// </summary>
    static void WriteFrames(Utf8JsonWriter w, string name, FramePace frames)
    {
        w.WriteStartArray(name);
        foreach (var run in frames.Runs)
        {
            w.WriteStartArray();
            w.WriteNumberValue(run.Sixtieths);
            w.WriteNumberValue(run.Count);
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// The numbers are written with enough digits to read back as the same value, which
    /// LaunchMoment.Restore depends on to make the replay round as the window's game did.
    /// </summary>
    static void WriteMoment(Utf8JsonWriter w, LaunchMoment moment)
    {
        var c = moment.Clock;
        w.WriteStartObject("launch");
        w.WriteNumber("frameTime", c.FrameTime);
        w.WriteNumber("fixedTime", c.FixedTime);
        w.WriteNumber("unscaledTime", c.UnscaledTime);
        w.WriteNumber("accumulator", c.Accumulator);
        w.WriteNumber("frameDelta", c.FrameDeltaTime);
        w.WriteNumber("unscaledDelta", c.UnscaledDeltaTime);
        w.WriteNumber("timeScale", c.TimeScale);
        w.WriteNumber("fixedDelta", c.FixedDeltaTime);
        w.WriteString("random", Hex(moment.Random));
        w.WriteEndObject();
    }

    /// <summary>
    /// Padded with zeros to the 16 digits RandomState demands: 255 becomes 00000000000000ff. As
    /// text the state keeps its 64 bits even in tools that read JSON numbers as doubles.
    /// </summary>
    static string Hex(ulong state) => state.ToString("x16", CultureInfo.InvariantCulture);

    /// <summary>
    /// The name finds the field in its object, while the path is what the message shows, such as
    /// "launch.random" for "random".
    /// </summary>
    static ulong RandomState(JsonElement obj, string name, string path)
    {
        string text = Text(obj, name, 16);
        // Text has refused longer values already, so the length check here catches shorter ones.
        // The hex style takes digits of either case but no sign, space or 0x prefix.
        if (text.Length != 16 || !ulong.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ulong state))
            throw new BadField($"\"{path}\" is not 16 hexadecimal digits");
        return state;
    }

    /// <summary>Writes next to the target and moves it into place, so a reader never sees half a file.</summary>
    public static bool TryWrite(Replay replay, string path, out string problem)
    {
        // In the same folder as the target, so the move stays on one volume and is a rename, not a
        // copy.
        string temporary = path + ".part";
        try
        {
            // The full path gives a bare file name the current directory as its folder; a root
            // path has no folder, so nothing is created.
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder != null)
                Directory.CreateDirectory(folder);
            File.WriteAllBytes(temporary, ToBytes(replay));
            File.Move(temporary, path, overwrite: true);
            problem = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the replay {path} cannot be written: {e.Message}";
            // Deleting a file that does not exist is no error, so this also works when the failure
            // came before the temporary file was made. A failure here leaves the first problem as
            // the one reported.
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // What is left is a .part file no reader opens.
            }
            return false;
        }
    }

    /// <summary>The replay in <paramref name="path"/>, or null with <paramref name="problem"/> naming the file and what is wrong.</summary>
    public static Replay? TryRead(string path, out string problem)
    {
        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Refuses an oversized file before reading it, and can name its exact size. A stream
            // that cannot seek has no length to ask for and is left to the capped read.
            if (stream.CanSeek && stream.Length > MaxBytes)
            {
                problem = $"the replay {path} is not a replay: {stream.Length} bytes is more than a replay's {MaxBytes}";
                return null;
            }
            bytes = ReadCapped(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = $"the replay {path} cannot be read: {e.Message}";
            return null;
        }
        // Reached when the length could not be asked beforehand or the file grew after the check;
        // the one byte past the cap gives it away.
        if (bytes.Length > MaxBytes)
        {
            problem = $"the replay {path} is not a replay: it is longer than a replay's {MaxBytes} bytes";
            return null;
        }
        var replay = Parse(bytes, out string why);
        problem = replay == null ? $"the replay {path} is not a replay: {why}" : "";
        return replay;
    }

    /// <summary>Reads at most one byte past the cap, so a huge or endless stream is never taken in whole.</summary>
    static byte[] ReadCapped(Stream stream)
    {
        // The cap is 65536 bytes, so a full buffer of 65537 tells a file that is too long from one
        // that just fits.
        var buffer = new byte[MaxBytes + 1];
        int total = 0, read;
        // One read may return fewer bytes than asked for, so it goes on until the buffer is full
        // or a read returns 0, the end of the stream.
        while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0)
            total += read;
        return buffer.AsSpan(0, total).ToArray();
    }

    /// <summary>The replay in <paramref name="bytes"/>, or null with <paramref name="problem"/> saying what is wrong.</summary>
    public static Replay? Parse(ReadOnlySpan<byte> bytes, out string problem)
    {
        // Checked here as well because Parse can be called with bytes that did not come through
        // TryRead.
        if (bytes.Length > MaxBytes)
        {
            problem = $"it is longer than a replay's {MaxBytes} bytes";
            return null;
        }
        try
        {
            // The deepest nesting ToBytes writes is three levels: the root, a list such as
            // "inputs", and one item of it. Nesting beyond 8 raises a JsonException, reported
            // below. The document is disposed on return, so Read must copy values out and keep no
            // JsonElement.
            using var document = JsonDocument.Parse(bytes.ToArray(), new JsonDocumentOptions { MaxDepth = 8 });
            return Read(document.RootElement, out problem);
        }
        catch (JsonException e)
        {
            problem = $"it is not well-formed JSON ({e.Message})";
            return null;
        }
        catch (BadField e)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The order of steps matters: the format and version come first, the outcome before the
    /// inputs, whose steps it limits, and the props before the frames they were placed at.
    /// </summary>
    static Replay? Read(JsonElement root, out string problem)
    {
        problem = "";
        if (root.ValueKind != JsonValueKind.Object)
            throw new BadField("it is not a JSON object");
        if (!root.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String || format.GetString() != FormatName)
            throw new BadField($"it does not say \"format\": \"{FormatName}\"");
        // Checked before the field names, so a file from a newer game is reported as newer and not
        // as having an unknown field. Older versions from 1 on go through the same code as the
        // present one.
        int version = Int(root, "version", 1, int.MaxValue);
        if (version > Replay.FormatVersion)
            throw new BadField($"it is of version {version}, made by a newer game (this one reads version {Replay.FormatVersion})");
        Known(root, "", "format", "version", "build", "level", "doll", "vehicle", "kit", "pose", "props", "seed", "power", "stepsPerFrame", "slowMotion", "renewedWorld", "levelRandom", "setupRandom", "itemsRandom", "spentSlowTimes", "waitSteps", "waitFrames", "propFrames", "inputs", "frames", "launch", "result");
        var build = Object(root, "build");
        Known(build, "build.", "version", "content");
        var identity = new BuildIdentity(Text(build, "version", 64), Text(build, "content", 64));
        // The outcome's step count becomes the upper limit for the inputs below.
        var outcome = ReadOutcome(Object(root, "result"));
        var setup = new SimulationRequest(
            Level: Int(root, "level", 0, int.MaxValue),
            Doll: Int(root, "doll", 0, int.MaxValue),
            Vehicle: Int(root, "vehicle", -1, int.MaxValue),
            Kit: Int(root, "kit", -1, int.MaxValue),
            Power: Power(root),
            Seed: Int(root, "seed", int.MinValue, int.MaxValue))
        {
            Pose = Int(root, "pose", 0, MaxPose),
            StepsPerFrame = Int(root, "stepsPerFrame", 1, 8),
            Props = Props(root),
            RenewedWorld = root.TryGetProperty("renewedWorld", out _) && Bool(root, "renewedWorld"),
            LevelRandom = root.TryGetProperty("levelRandom", out _) ? RandomState(root, "levelRandom", "levelRandom") : null,
            SetupRandom = root.TryGetProperty("setupRandom", out _) ? RandomState(root, "setupRandom", "setupRandom") : null,
            ItemsRandom = root.TryGetProperty("itemsRandom", out _) ? RandomState(root, "itemsRandom", "itemsRandom") : null,
            WaitSteps = root.TryGetProperty("waitSteps", out _) ? Long(root, "waitSteps", 0, MaxWaitSteps) : null,
        };
        // Set through a copy when the field is there, so that a missing one leaves the request's
        // default in place; the same holds for "propFrames".
        if (root.TryGetProperty("spentSlowTimes", out _))
            setup = setup with { SpentSlowTimes = SpentSlowTimes(root) };
        // Needs the number of props, so it follows the building of the set-up.
        if (root.TryGetProperty("propFrames", out _))
            setup = setup with { PropFrames = PropFrames(root, setup.Props.Count) };
        bool slow = Bool(root, "slowMotion");
        var frames = root.TryGetProperty("frames", out _) ? Frames(root, "frames", MaxFrames) : null;
        var waited = root.TryGetProperty("waitFrames", out _) ? Frames(root, "waitFrames", MaxWaitSteps) : null;
        var moment = root.TryGetProperty("launch", out var launch) ? Moment(launch) : null;
        // Without recorded frames -1 is passed, which makes Inputs expect three parts per input;
        // with them, their total is the last frame an input may name.
        var inputs = Inputs(root, outcome.Steps, frames?.Frames ?? -1);
        return new Replay(identity, setup, slow, inputs, outcome, frames, moment, waited);
    }

    static ReplayOutcome ReadOutcome(JsonElement result)
    {
        Known(result, "result.", "totalScore", "damageScore", "airScore", "flipScore", "boneBreakScore", "vehicleScore", "dismemberScore", "endReason", "steps");
        string end = Text(result, "endReason", 16);
        // Compared by exact text, so an end reason added to SimulationResult has to be accepted
        // here before replays that carry it can be read.
        if (end != SimulationResult.EndRest && end != SimulationResult.EndTimeout)
            throw new BadField($"\"endReason\" \"{end}\" is neither \"{SimulationResult.EndRest}\" nor \"{SimulationResult.EndTimeout}\"");
        // Scores may be any whole number a long holds, negative ones included; the steps alone
        // have a range.
        return new ReplayOutcome(
            Long(result, "totalScore"), Long(result, "damageScore"), Long(result, "airScore"), Long(result, "flipScore"),
            Long(result, "boneBreakScore"), Long(result, "vehicleScore"), Long(result, "dismemberScore"),
            end, Long(result, "steps", 0, MaxSteps));
    }

    static int[] Props(JsonElement root)
    {
        var array = Field(root, "props", JsonValueKind.Array);
        int count = array.GetArrayLength();
        // The count is checked before the array is allocated, as in the other list readers.
        if (count > MaxProps)
            throw new BadField($"\"props\" lists {count} props, more than {MaxProps}");
        var ids = new int[count];
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            // The kind is tested first because TryGetInt32 throws on an element that is not a
            // number. An id of -1 is what GameRecording writes for a placer without a prop; the
            // position in the list is the placer's number.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int id) || id < -1)
                throw new BadField($"\"props\" item {i} is not a prop id (a whole number from -1)");
            ids[i++] = id;
        }
        return ids;
    }

    static int[] SpentSlowTimes(JsonElement root)
    {
        var array = Field(root, "spentSlowTimes", JsonValueKind.Array);
        int count = array.GetArrayLength();
        if (count > MaxSlowTimes)
            throw new BadField($"\"spentSlowTimes\" lists {count} triggers, more than {MaxSlowTimes}");
        var triggers = new int[count];
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            // Numbers start at 0, so the highest accepted is 63.
            if (!WholeNumber(item, 0, MaxSlowTimes - 1, out long trigger))
                throw new BadField($"\"spentSlowTimes\" item {i} is not a trigger number from 0 to {MaxSlowTimes - 1}");
            triggers[i++] = (int)trigger;
        }
        return triggers;
    }

    static long[] PropFrames(JsonElement root, int props)
    {
        var array = Field(root, "propFrames", JsonValueKind.Array);
        // Item i belongs to prop i, so the lengths have to match; an empty list is accepted for a
        // replay without props.
        if (array.GetArrayLength() != props)
            throw new BadField($"\"propFrames\" lists {array.GetArrayLength()} frames for {props} props");
        var frames = new long[props];
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            if (!WholeNumber(item, 0, MaxWaitSteps, out long frame))
                throw new BadField($"\"propFrames\" item {i} is not a whole number from 0 to {MaxWaitSteps}");
            frames[i++] = frame;
        }
        return frames;
    }

    /// <summary>
    /// Serves both the game's frames and the wait before the launch, which differ in their name and
    /// in the most frames allowed.
    /// </summary>
    static FramePace Frames(JsonElement root, string name, long maxFrames)
    {
        var array = Field(root, name, JsonValueKind.Array);
        int count = array.GetArrayLength();
        if (count > MaxFrameRuns)
            throw new BadField($"\"{name}\" lists {count} runs of frames, more than {MaxFrameRuns}");
        var runs = new FrameRun[count];
        long total = 0;
        int i = 0;
        foreach (var item in array.EnumerateArray())
        {
            // Kind and length are tested before the parts are indexed. A run of 0 sixtieths is
            // allowed, as GameRecording may begin a wait with a frame of no time, but a run of 0
            // frames is not.
            if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 2
                || !WholeNumber(item[0], 0, WholeFrames.MaxPerFrame, out long sixtieths) || !WholeNumber(item[1], 1, maxFrames, out long frames))
                throw new BadField($"\"{name}\" item {i} is not [sixtieths from 0 to {WholeFrames.MaxPerFrame}, frames from 1]");
            // Tested after each addition, so the sum cannot overflow, however many runs follow.
            // With the limit of 216000, runs of 200000 and 20000 frames pass one by one but are
            // refused at the second, where the total is 220000.
            total += frames;
            if (total > maxFrames)
                throw new BadField($"\"{name}\" adds up to more than {maxFrames} frames");
            // Both casts fit: the values are within WholeFrames.MaxPerFrame and the frame limit.
            runs[i++] = new FrameRun((int)sixtieths, (int)frames);
        }
        return new FramePace(runs);
    }

    /// <summary>The most seconds a launch's clocks may show: a program left running for years.</summary>
    const double MaxClockSeconds = 1e9;

    static LaunchMoment Moment(JsonElement launch)
    {
        // Known enumerates properties, which throws on anything but an object, so the kind is
        // settled first. The other nested objects get this check from Object.
        if (launch.ValueKind != JsonValueKind.Object)
            throw new BadField("\"launch\" is not an object");
        Known(launch, "launch.", "frameTime", "fixedTime", "unscaledTime", "accumulator", "frameDelta", "unscaledDelta", "timeScale", "fixedDelta", "random");
        // The arguments go by position, in the order of ClockState. The accumulator may be
        // slightly negative or positive, down to -1 and up to 1, while the fixed step must be at
        // least 0.0001, so zero is refused.
        var clock = new ClockState(
            Seconds(launch, "frameTime", 0, MaxClockSeconds), Seconds(launch, "fixedTime", 0, MaxClockSeconds),
            Seconds(launch, "unscaledTime", 0, MaxClockSeconds), Seconds(launch, "accumulator", -1, 1),
            (float)Seconds(launch, "frameDelta", 0, 1), (float)Seconds(launch, "unscaledDelta", 0, 1),
            (float)Seconds(launch, "timeScale", 0, 100), (float)Seconds(launch, "fixedDelta", 1e-4, 1));
        return new LaunchMoment(clock, RandomState(launch, "random", "launch.random"));
    }

    /// <summary>
    /// The message puts "launch." before the name, so this reader suits fields of that object
    /// alone.
    /// </summary>
    static double Seconds(JsonElement obj, string name, double min, double max)
    {
        var value = Field(obj, name, JsonValueKind.Number);
        if (!value.TryGetDouble(out double n) || !double.IsFinite(n) || n < min || n > max)
            throw new BadField($"\"launch.{name}\" {Shorten(value.GetRawText())} is not a number from {min} to {max}");
        return n;
    }

    static bool WholeNumber(JsonElement value, long min, long max, out long n)
    {
        n = 0;
        // The kind test comes first, as TryGetInt64 throws on other kinds. A fraction such as 1.5
        // fails, and so does a number outside the range, though n may then hold it: use n after a
        // true result.
        return value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out n) && n >= min && n <= max;
    }

    /// <summary>The inputs, each no later than the game's last step and, in a game of recorded frames, its last frame.</summary>
    static GameInput[] Inputs(JsonElement root, long lastStep, long lastFrame)
    {
        var array = Field(root, "inputs", JsonValueKind.Array);
        int count = array.GetArrayLength();
        if (count > MaxInputs)
            throw new BadField($"\"inputs\" lists {count} inputs, more than {MaxInputs}");
        var inputs = new GameInput[count];
        int i = 0;
        long previous = 0, previousFrame = 0;
        foreach (var item in array.EnumerateArray())
        {
            // Four parts exactly when the game has recorded frames, so the indexing below, item[3]
            // included, stays within the list.
            if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != (lastFrame >= 0 ? 4 : 3))
                throw new BadField(lastFrame >= 0 ? $"input {i} is not [step, kind, value, frame]" : $"input {i} is not [step, kind, value]");
            var step = item[0];
            var kind = item[1];
            var value = item[2];
            if (step.ValueKind != JsonValueKind.Number || !step.TryGetInt64(out long at) || at < 0)
                throw new BadField($"input {i} has no step (a whole number from 0)");
            if (at > lastStep)
                throw new BadField($"input {i} is at step {at}, after the game's end at step {lastStep}");
            // Equal steps are allowed, since several presses may act in one step: 10, 10, 25
            // passes, while 25, 10 is refused at the second input.
            if (at < previous)
                throw new BadField($"input {i} at step {at} comes before the one ahead of it at step {previous}");
            // The index found is the kind's number; a value that is not text gives -1 too and is
            // refused as unknown.
            int k = kind.ValueKind == JsonValueKind.String ? Array.IndexOf(InputNames, kind.GetString()) : -1;
            if (k < 0)
                throw new BadField($"input {i} is of an unknown kind {kind.GetRawText()}");
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float v) || !float.IsFinite(v) || v < 0f || v > 1f)
                throw new BadField($"input {i} has a value outside [0, 1]");
            long frame = -1;
            // Frames must not go backwards either. GameRecording stores how many frames it had
            // noted at the press, so 0 stands for a press before the first one, and the total
            // itself is a valid frame. In a game without recorded frames this test is skipped and
            // the frame stays -1.
            if (lastFrame >= 0 && !WholeNumber(item[3], Math.Max(0, previousFrame), lastFrame, out frame))
                throw new BadField($"input {i} has no frame from {Math.Max(0, previousFrame)} to the game's last frame {lastFrame}");
            inputs[i++] = new GameInput(at, (GameInputKind)k, v, frame);
            previous = at;
            previousFrame = frame;
        }
        return inputs;
    }

    /// <summary>
    /// Without this, a misspelt optional field would read as absent and quietly change the replay.
    /// Names are compared exactly, upper and lower case included; the prefix places a nested field
    /// in the message, as in "result.steps".
    /// </summary>
    static void Known(JsonElement obj, string prefix, params string[] names)
    {
        foreach (var property in obj.EnumerateObject())
        {
            if (Array.IndexOf(names, property.Name) < 0)
                throw new BadField($"it has an unknown field \"{prefix}{Shorten(property.Name)}\"");
        }
    }

    static JsonElement Field(JsonElement obj, string name, JsonValueKind kind)
    {
        // A field holding JSON null is present, so it passes this test and fails the next one as
        // the wrong kind. Where a name occurs twice, the last one counts. The element asked must
        // be an object, or the lookup itself throws.
        if (!obj.TryGetProperty(name, out var value))
            throw new BadField($"\"{name}\" is missing");
        if (value.ValueKind != kind)
            throw new BadField($"\"{name}\" is not {Article(kind)}");
        return value;
    }

    static JsonElement Object(JsonElement obj, string name) => Field(obj, name, JsonValueKind.Object);

    /// <summary>
    /// The cast loses nothing, because the bounds are ints and Long refuses a number outside them.
    /// </summary>
    static int Int(JsonElement obj, string name, int min, int max) => (int)Long(obj, name, min, max);

    static long Long(JsonElement obj, string name, long min = long.MinValue, long max = long.MaxValue)
    {
        var value = Field(obj, name, JsonValueKind.Number);
        // Takes whole numbers alone: 1.5 is refused even where the default bounds let the full
        // range of a long through.
        if (!value.TryGetInt64(out long n) || n < min || n > max)
            throw new BadField($"\"{name}\" {Shorten(value.GetRawText())} is not a whole number from {min} to {max}");
        return n;
    }

    static float Power(JsonElement obj)
    {
        var value = Field(obj, "power", JsonValueKind.Number);
        // Written as the negation of being inside the range, so that a NaN would be refused as
        // well: it fails both comparisons.
        if (!value.TryGetSingle(out float power) || !(power >= 0f && power <= 1f))
            throw new BadField($"\"power\" {Shorten(value.GetRawText())} is outside [0, 1]");
        return power;
    }

    /// <summary>
    /// Does not go through Field, which asks for one kind, because JSON has separate kinds for true
    /// and false.
    /// </summary>
    static bool Bool(JsonElement obj, string name)
    {
        if (!obj.TryGetProperty(name, out var value))
            throw new BadField($"\"{name}\" is missing");
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new BadField($"\"{name}\" is not true or false"),
        };
    }

    static string Text(JsonElement obj, string name, int maxLength)
    {
        string text = Field(obj, name, JsonValueKind.String).GetString() ?? "";
        if (text.Length > maxLength)
            throw new BadField($"\"{name}\" is longer than {maxLength} characters");
        return text;
    }

    /// <summary>
    /// Supplies the words after "is not" in Field's message; the four named kinds are those its
    /// callers ask for.
    /// </summary>
    static string Article(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.Number => "a number",
        JsonValueKind.String => "a text",
        _ => kind.ToString().ToLowerInvariant(),
    };

    /// <summary>A hostile file's names and numbers can be long; the message keeps a readable start.</summary>
    static string Shorten(string text) => text.Length <= 40 ? text : string.Create(CultureInfo.InvariantCulture, $"{text[..40]}…");

    /// <summary>
    /// Carries a reader's complaint up to Parse, which catches it, so the field readers must run
    /// beneath Parse. TryRead puts the message after "is not a replay:", so word it as the end of a
    /// sentence.
    /// </summary>
    sealed class BadField(string message) : Exception(message);
}

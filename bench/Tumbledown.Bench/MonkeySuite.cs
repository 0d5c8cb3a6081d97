/*
 * Plays seeded random input against the real game and fails when something breaks on the way. Run
 * shares the events evenly among the scenes, calling Visit once for each and then Act repeatedly
 * until the share or the time budget is used up. Act rolls for one kind of input, feeds it to the
 * InputState, advances frames through Step and has the ProgressWatch check the settings store that
 * the game also uses. Exceptions are collected instead of ending the run, and the scene is loaded
 * again after one. Run then prints the totals and turns errors, violations, heap growth and
 * unvisited scenes into the exit code.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Tumbledown.Engine.Content;
using Tumbledown.Engine.Core;
using Tumbledown.Engine.Input;
using Tumbledown.Engine.Storage;
using Tumbledown.Engine.UI;
using Tumbledown.Game.Gameplay.Simulation;
using Tumbledown.Game.Progress;

namespace Tumbledown.Bench;

/// <summary>
/// Random taps, holds, drags and keys over every scene under assets/scenes (a scene added later is
/// visited without a change here), in the headless host, the way an impatient player would: half
/// the taps land on a live button, the rest anywhere. Wherever the game leads, the monkey follows.
/// No exception, coins never negative, owned items never lost, the managed heap flat. Seeded.
/// The game has a data folder of its own holding a few of the player's levels, so the level list's
/// "My levels" and the editor's files are visited too, and the monkey types into name boxes.
/// </summary>
public sealed class MonkeySuite : IBenchSuite
{
    const int WindowWidth = 1280;
    const int WindowHeight = 720;

    static readonly Key[] Keys = [Key.Escape, Key.Space, Key.Enter, Key.S, Key.D, Key.E, Key.R, Key.Left, Key.Right, Key.Up, Key.Down, Key.Tab, Key.Backspace];

    /// <summary>Pressed with Ctrl: the editor's undo, redo, save and open.</summary>
    static readonly Key[] Chords = [Key.Z, Key.Y, Key.S, Key.O];

    /// <summary>What a player types into a name box, a path's pieces and a backspace among them.</summary>
    const string Typed = "aZ 9-_./\\:*\b\b\u00e9\u6c34";

    public string Name => "monkey";

    public string Description => "random taps and keys over every scene in the headless host: exceptions, coins, owned items, heap (options: --events N (100000) --seed S --minutes M (20))";

    public int Run(string[] args)
    {
        int events = Math.Max(1, BenchOptions.Int(args, "--events", 100_000));
        int seed = BenchOptions.Int(args, "--seed", 1);
        var budget = TimeSpan.FromMinutes(Math.Max(1, BenchOptions.Int(args, "--minutes", 20)));
        Log.WriteToConsole = false;
        var scenes = Directory.GetFiles(Path.Combine(AssetPaths.Root, "scenes"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();
        string data = Directory.CreateTempSubdirectory("tumbledown-monkey-").FullName;
        var monkey = new Monkey(seed, data);
        var clock = Stopwatch.StartNew();
        long heapAfterWarmUp = 0;
        // Integer division drops the remainder: 100,000 events over 7 scenes give 14,285 each,
        // 99,995 in all. The final check on the event count allows for that loss.
        int perScene = Math.Max(1, events / scenes.Count);
        for (int s = 0; s < scenes.Count && clock.Elapsed < budget; s++)
        {
            monkey.Visit(scenes[s]);
            for (int e = 0; e < perScene && clock.Elapsed < budget; e++)
            {
                monkey.Act();
                // The baseline is taken once, in the first scene, after 2,001 events or at the end
                // of a shorter share, so that what the game loads and caches early is not counted
                // as growth.
                if (s == 0 && e == Math.Min(perScene - 1, 2000))
                    heapAfterWarmUp = GC.GetTotalMemory(forceFullCollection: true);
            }
        }
        clock.Stop();
        // The folder is static state that would outlive this suite, so it is cleared before the
        // directory it names is deleted.
        Game.Editor.EditorSession.DataFolder = null;
        Directory.Delete(data, recursive: true);
        long heapAtEnd = GC.GetTotalMemory(forceFullCollection: true);

        var violations = monkey.Watch.Violations;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"monkey: {monkey.Events} events ({monkey.Taps} taps, {monkey.ButtonTaps} on buttons, {monkey.KeyPresses} keys, {monkey.TypedCharacters} typed characters, {monkey.Holds} holds and drags) and {monkey.Frames} frames in {clock.Elapsed.TotalSeconds:0} s (seed {seed}); exceptions {monkey.Errors.Count}; coin violations or lost items {violations.Count}"));
        Console.WriteLine($"scenes loaded by the monkey: {string.Join(", ", monkey.Loaded.Order(StringComparer.Ordinal))}; frames spent in each: " + string.Join(", ", monkey.FramesByScene.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}")));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"coins: lowest {monkey.Watch.MinCoins}, highest {monkey.Watch.MaxCoins}; games launched {monkey.Launches}; managed heap after warm-up {heapAfterWarmUp / 1048576.0:0.0} MB, at the end {heapAtEnd / 1048576.0:0.0} MB"));
        foreach (string line in monkey.Errors.Take(10).Concat(violations.Take(10)))
            Console.WriteLine("  " + line);
        // Growth of up to 64 MB passes: a baseline of 100 MB may end at 164 MB.
        bool heapFlat = heapAtEnd <= heapAfterWarmUp + 64L * 1048576;
        if (!heapFlat)
            Console.WriteLine("the managed heap grew over the run");
        // A run cut short by the time budget leaves later scenes unloaded and so fails, even
        // without a single error.
        bool visitedAll = scenes.All(monkey.Loaded.Contains);
        return monkey.Errors.Count == 0 && violations.Count == 0 && heapFlat && visitedAll && monkey.Events >= events - scenes.Count ? 0 : 1;
    }


    /// <summary>
    /// Owns the driver, the settings store and the random source, so one seed gives the same
    /// sequence of choices as long as the game responds alike. Visit must come before Act, because
    /// Act reloads the last visited scene after an exception.
    /// </summary>
    sealed class Monkey
    {
        readonly Random random;
        readonly MemorySettingsStore store = new();
        readonly GameDriver driver;
        readonly InputState input;
        /// <summary>
        /// The scene last asked for by Visit, which may differ from the active one once the game
        /// has moved on by itself.
        /// </summary>
        string scene = "";

        public Monkey(int seed, string dataFolder)
        {
            var levels = new Game.Editor.LevelFolder(dataFolder);
            for (int i = 0; i < 3; i++)
            {
                string name = "monkey level " + i.ToString(CultureInfo.InvariantCulture);
                levels.Save(name, Game.Editor.LevelDocument.Write(EditorFilesSuite.Busy(i), name), out _);
            }
            random = new Random(seed);
            store.SetInt(PlayerPersistentData.CoinKey, 3000);
            // The watch and the runtime are given the same store, so the watch sees the coins and
            // items the game itself writes.
            Watch = new ProgressWatch(store);
            driver = new GameDriver(seed);
            driver.Runtime.Settings = store;
            Game.Editor.EditorSession.DataFolder = dataFolder;
            input = driver.Runtime.GetSystem<InputSystem>().State;
            input.SetWindowSize(WindowWidth, WindowHeight);
        }

        public ProgressWatch Watch { get; }

        public List<string> Errors { get; } = new();

        public Dictionary<string, long> FramesByScene { get; } = new(StringComparer.Ordinal);

        /// <summary>Scenes the monkey itself loaded; one may hand over to another at once (a splash), so frames alone do not show it.</summary>
        public HashSet<string> Loaded { get; } = new(StringComparer.Ordinal);

        public long Events, Taps, ButtonTaps, KeyPresses, TypedCharacters, Holds, Frames, Launches;

        public void Visit(string name)
        {
            // Set before loading, so that a scene that fails to load is still the one Act tries
            // again.
            scene = name;
            try
            {
                if (driver.LoadScene(name))
                    Loaded.Add(name);
                else
                    Errors.Add($"scene {name} does not load: {driver.ContentProblem?.Message ?? "see the log"}");
            }
            catch (Exception e)
            {
                Errors.Add($"loading {name}: {e}");
            }
        }

        public void Act()
        {
            // Counted before anything can throw, so a failed event still counts towards the total
            // that Run checks.
            Events++;
            try
            {
                // One roll picks the action by rising limits: 35% button taps, 30% taps anywhere,
                // 11% keys, 2% chords, 2% typing, 12% holds or drags, 2% lost focus and 6% plain
                // waiting. A roll of 77, for example, is a chord.
                int roll = random.Next(100);
                if (roll < 35)
                    TapButton();
                else if (roll < 65)
                    Tap(RandomPoint());
                else if (roll < 76)
                    PressKey(Keys[random.Next(Keys.Length)]);
                else if (roll < 78)
                    PressChord(Chords[random.Next(Chords.Length)]);
                else if (roll < 80)
                    Type();
                else if (roll < 92)
                    HoldOrDrag();
                else if (roll < 94)
                    LoseFocus();
                else
                    Step(random.Next(10, 240));
                Watch.Check($"event {Events} in {driver.Runtime.Scenes.ActiveSceneName}");
            }
            catch (Exception e)
            {
                // Stops adding entries at fifty, so a fault that repeats on each event cannot fill
                // memory with stack traces; recovery below still happens.
                if (Errors.Count < 50)
                    Errors.Add($"event {Events} in {driver.Runtime.Scenes.ActiveSceneName}: {e}");
                // Whatever the exception left half done, the next event starts from a fresh copy of the scene.
                input.SetPointer(input.PointerWindow, false);
                Visit(scene);
            }
        }

        /// <summary>
        /// Next excludes its upper bound, so points stay within 0 to 1279 and 0 to 719.
        /// </summary>
        Vector2 RandomPoint() => new(random.Next(WindowWidth), random.Next(WindowHeight));

        void TapButton()
        {
            var root = driver.Runtime.FindSystem<UISystem>()?.MainRoot;
            // Searched afresh for each tap, since the last event may have changed the scene or
            // disabled a button.
            var live = EngineObject.FindObjectsOfType<UIButton>().FindAll(b => b.GameObject.ActiveInHierarchy && b.IsEnabled);
            if (root == null || live.Count == 0)
            {
                Tap(RandomPoint());
                return;
            }
            var button = live[random.Next(live.Count)];
            // Aims at the widget the button names as its target, or at the one on its own object
            // when it names none.
            var widget = button.Target ?? button.GameObject.GetComponent<UIWidget>();
            if (widget == null)
            {
                Tap(RandomPoint());
                return;
            }
            var rect = widget.ScreenRect;
            // Tap counts this one as well, so ButtonTaps is a part of Taps; the fallbacks above
            // count only in Taps.
            ButtonTaps++;
            // The widget's rectangle is in the interface's virtual units while the pointer is set
            // in window pixels, so its centre goes through the letterbox first.
            Tap(root.Letterbox.VirtualToWindow(new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f)));
        }

        void Tap(Vector2 at)
        {
            Taps++;
            input.SetPointer(at, true);
            // A frame must pass while the pointer is down; pressing and releasing between two
            // frames would leave the game only the released state to read.
            Step(1);
            input.SetPointer(at, false);
            Step(random.Next(1, 4));
        }

        void PressKey(Key key)
        {
            KeyPresses++;
            input.SetKey(key, true);
            Step(1);
            input.SetKey(key, false);
            Step(random.Next(1, 4));
        }

        void PressChord(Key key)
        {
            // Control goes down before the key and up after it, so the key's whole press and
            // release falls within the chord.
            input.SetKey(Key.LeftControl, true);
            PressKey(key);
            input.SetKey(Key.LeftControl, false);
            Step(1);
        }

        void Type()
        {
            int count = random.Next(1, 12);
            // All 1 to 11 characters are queued before a single frame, so the game receives them
            // as one burst, whether or not a name box is open.
            for (int i = 0; i < count; i++)
                input.AddTyped(Typed[random.Next(Typed.Length)]);
            TypedCharacters += count;
            Step(1);
        }

        void HoldOrDrag()
        {
            Holds++;
            var from = RandomPoint();
            // Half the time both ends are the same point, which makes a still hold instead of a
            // drag.
            var to = random.Next(2) == 0 ? from : RandomPoint();
            int frames = random.Next(5, 90);
            // The bound is inclusive so that the last position is exactly the end point: with 5
            // frames the fractions run 0, 0.2 up to 1, over six steps.
            for (int f = 0; f <= frames; f++)
            {
                input.SetPointer(Vector2.Lerp(from, to, f / (float)frames), true);
                Step(1);
            }
            input.SetPointer(to, false);
            Step(1);
        }

        void LoseFocus()
        {
            input.SetFocus(false);
            // The game runs 1 to 29 frames unfocused before focus returns.
            Step(random.Next(1, 30));
            input.SetFocus(true);
            Step(1);
        }

        /// <summary>
        /// Input actions advance the game only through here, which keeps the frame and launch
        /// counts complete.
        /// </summary>
        void Step(int frames)
        {
            bool wasPlaying = Game.Gameplay.GameController.instance?.State == Game.Gameplay.GAMESTATE.SIMULATING;
            driver.Step(frames);
            Frames += frames;
            string name = driver.Runtime.Scenes.ActiveSceneName;
            // The whole step is credited to the scene active at its end, even if the scene changed
            // midway.
            FramesByScene[name] = FramesByScene.GetValueOrDefault(name) + frames;
            var gc = Game.Gameplay.GameController.instance;
            // A launch is a change into SIMULATING between the two ends of a step, so a game
            // already running is not counted again. The controller is read anew because a scene
            // change may have replaced it.
            if (!wasPlaying && gc?.State == Game.Gameplay.GAMESTATE.SIMULATING)
                Launches++;
        }
    }
}

/*
 * Drives the real game headless with seeded random key presses and tallies what goes wrong while
 * it plays. For each chosen level and seed, one soak gets its own engine and temporary preference
 * store, then loops through loading the level, closing the briefing and stepping frames until
 * enough game time has passed. Within a play, each frame may change the held keys or pause the
 * game, then steps the engine, inspects the body poses and feeds the soft-lock rule. Exceptions
 * arrive separately, through a listener on the engine's log. The tallies span all plays of a soak,
 * and the totals printed at the end are sums over the soaks.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Groundwork.Content;
using Groundwork.Content.Autoplay;
using Groundwork.Content.Scenes;
using Groundwork.Content.Ui;
using Groundwork.Game.Core;
using Groundwork.Game.Objectives;
using Groundwork.Platform;

namespace Groundwork.Bench;

/// <summary>
/// Random input on every level: through the key layer (the keys a person has in that level), a new random key
/// state every 0.1–3 s, seeded, for at least <c>--minutes</c> of game time per level and seed (a level that ends
/// is started again). Counts non-finite body poses, component exceptions, bodies below the world for more than
/// 5 s, and soft-locks (see <see cref="SoftLockRule"/>). "--seeds N" runs seeds 1..N, "--levels 1,4,5" a choice.
/// The random keys never include pause, the briefing or a menu's keys (those would stop the play after seconds);
/// instead the game is paused on purpose every 30-90 s of play and resumed, as a person does.
/// </summary>
public sealed class SoakBenchmark : IBenchmark
{
    /// <summary>
    /// The scripted player's frame length. The engine is stepped with it directly, not through the
    /// host's own frame call.
    /// </summary>
    private const float Dt = AutoplayRunner.FrameTime;
    /// <summary>
    /// A count of frames (3000), not seconds. It limits both the wait for a level to load and the
    /// run of frames in which game time may stand still during play.
    /// </summary>
    private const int MaxFramesToReachPlay = 60 * 50;
    /// <summary>
    /// Matches log lines that open with an exception's type name, then a member and a quoted
    /// object, such as "NullReferenceException in Crane.Update on 'hook'". The anchor at the start
    /// keeps out lines that merely mention an exception further on.
    /// </summary>
    private static readonly Regex ExceptionLine = new(@"^\w*Exception in \w+\.\w+ on '", RegexOptions.Compiled);

    public string Name => "soak";

    public void Run(string[] args)
    {
        float minutes = Option(args, "--minutes", 10f);
        // The fraction is cut off, so "--seeds 2.9" runs seeds 1 and 2.
        int seeds = (int)Option(args, "--seeds", 1f);
        IReadOnlyList<ILevelBuilder> all = LevelBuilders.All;
        var levels = new List<int>();
        int at = Array.IndexOf(args, "--levels");
        if (at >= 0 && at + 1 < args.Length)
        {
            // Entries that are not numbers or name no level are dropped silently, while repeats
            // are kept: "1,x,1" soaks level 1 twice. When "--levels" is the last argument, with no
            // list after it, all levels run.
            foreach (string part in args[at + 1].Split(','))
                if (int.TryParse(part, out int n) && n >= 1 && n <= all.Count)
                    levels.Add(n);
        }
        else
        {
            for (int i = 1; i <= all.Count; i++)
                levels.Add(i);
        }

        int nan = 0, exceptions = 0, stuck = 0, below = 0, plays = 0;
        double gameMinutes = 0;
        foreach (int level in levels)
        {
            for (int seed = 1; seed <= seeds; seed++)
            {
                Result r = Soak(level, seed, minutes * 60f);
                Console.WriteLine($"level {level} seed {seed}: {r.Seconds / 60f:F1} min, {r.Plays} plays ({r.Won} won, {r.Lost} lost), {r.Pauses} pauses, {r.Keys} keys, machine driven {r.Travel:F0} m, NaN {r.NaN}, exceptions {r.Exceptions}, below the world {r.Below}, stuck {(r.Stuck ? 1 : 0)}"
                    + (r.FirstException != null ? $"; first exception: {r.FirstException}" : ""));
                nan += r.NaN;
                exceptions += r.Exceptions;
                below += r.Below;
                stuck += r.Stuck ? 1 : 0;
                gameMinutes += r.Seconds / 60.0;
                plays += r.Plays;
            }
        }
        Console.WriteLine($"bodies below the world for more than {SoftLockRule.OutOfPlaySeconds:0} s: {below}");
        Console.WriteLine($"soak: {levels.Count} levels, {plays} plays, {gameMinutes:F1} game minutes played, NaN {nan}, exceptions {exceptions}, stuck {stuck}");
    }

    /// <summary>
    /// Figures of one level and seed, gathered over all its plays. Most add up; Keys is the largest
    /// key set met in any play, and FirstException keeps the earliest failure only. Seconds is game
    /// time, not wall time.
    /// </summary>
    private sealed class Result
    {
        public float Seconds;
        public int Plays, Won, Lost, NaN, Exceptions, Below, Pauses;
        public bool Stuck;
        public string? FirstException;
        public int Keys;
        public float Travel;
    }

    /// <summary>
    /// The number after the option. The fallback also stands in for a missing, unreadable, zero or
    /// negative value, so "--minutes 0" soaks for the default 10. The decimal sign is a point
    /// whatever the machine's culture.
    /// </summary>
    private static float Option(string[] args, string name, float fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && float.TryParse(args[i + 1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float v) && v > 0f ? v : fallback;
    }

    private static Result Soak(int level, int seed, float seconds)
    {
        // A new folder name per soak keeps level and unlock preferences from carrying over between
        // soaks or touching a player's own store.
        string folder = Path.Combine(Path.GetTempPath(), "groundwork-soak-" + Guid.NewGuid().ToString("N"));
        try
        {
            return Soak(level, seed, seconds, Path.Combine(folder, "store.txt"));
        }
        finally
        {
            // The inner call has disposed its host by now, so the store is removed only after the
            // engine is done with it. A failed removal is just reported, since throwing here would
            // lose the soak's result or hide the exception that ended it.
            try
            {
                if (Directory.Exists(folder))
                    Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"soak: could not remove {folder}: {e.Message}");
            }
        }
    }

    private static Result Soak(int level, int seed, float seconds, string store)
    {
        var result = new Result();
        using var host = new HeadlessHost(new EngineOptions { StorePath = store, EchoLogToConsole = false });
        Engine engine = host.Engine;
        // Component exceptions are counted from their log lines, so this must be attached before
        // the first frame runs.
        engine.Log.LineWritten += line =>
        {
            if (ExceptionLine.IsMatch(line))
            {
                result.Exceptions++;
                result.FirstException ??= line;
            }
        };
        GameContent.Register(engine.Scenes);
        // The keys go through the player's input frame each frame, as a window host runs it.
        engine.Input.AlwaysRun = true;
        // The same level and seed give the same sequence of random numbers, so a finding can be
        // played again. Level 3 with seed 2 starts from 2 * 7919 + 3 = 15841.
        var random = new Random(seed * 7919 + level);
        var rule = new SoftLockRule();
        var bodies = new List<RigidBody>();
        var belowSince = new Dictionary<RigidBody, float>();
        // Shared by the non-finite and below-the-world checks and kept across plays, so one body
        // adds at most one to the two counts together.
        var counted = new HashSet<RigidBody>();
        var held = new List<Key>();
        var keys = new List<Key>();
        // All three are in game seconds and run on across plays. After a restart the keys stay
        // released until the next change falls due, and the pause schedule is not reset.
        float played = 0f, nextChange = 0f, nextPause = 30f + (float)random.NextDouble() * 60f;
        Frame(engine);

        while (played < seconds)
        {
            // (Re)start the level: a fresh visit of the gameplay scene, briefing closed.
            Preferences.Instance.Level = level;
            Preferences.Instance.LevelUnlock = Math.Max(Preferences.Instance.LevelUnlock, level);
            // Keys held when the last play ended would otherwise stay down through loading and the
            // briefing.
            foreach (Key k in held)
                engine.Input.Simulated.Release(k);
            held.Clear();
            engine.Scenes.LoadScene(FrontScenes.LoadingName);
            GameManager? gm = null;
            MissionUI? mission = null;
            for (int i = 0; i < MaxFramesToReachPlay && (gm == null || mission == null); i++)
            {
                Frame(engine);
                if (engine.Scenes.Active.Name == GameplayScene.Name)
                {
                    gm = GameManager.instance;
                    mission = Objects.FindFirst<MissionUI>(true);
                }
            }
            // A level that never gets to play is recorded as an exception, so it shows in the
            // totals, and ends this soak, as another attempt would only wait out the same limit.
            if (gm == null || mission == null)
            {
                result.Exceptions++;
                result.FirstException ??= $"level {level} did not reach play";
                break;
            }
            Frame(engine);
            mission.btnCloseBriefing();
            result.Plays++;
            // Read again for every play, once the level is up, because the set depends on which
            // axes are in use at that moment.
            KeysOf(engine, keys);
            result.Keys = Math.Max(result.Keys, keys.Count);
            VehicleRecovery? recovery = Objects.FindFirst<VehicleRecovery>(true);
            // Empty at the start of each play, so the jump from the last play's end to the new
            // starting place is not counted as travel.
            Vector3? lastSpot = null;
            belowSince.Clear();

            int stalled = 0;
            while (played < seconds)
            {
                // All held keys are released, then each key has a 30 % chance of going down, so
                // about 3 of 10 are held together. A key drawn twice running is still released and
                // pressed again. The next change comes 0.1 to 3 s later.
                if (played >= nextChange)
                {
                    foreach (Key k in held)
                        engine.Input.Simulated.Release(k);
                    held.Clear();
                    foreach (Key k in keys)
                        if (random.NextDouble() < 0.3)
                        {
                            engine.Input.Simulated.Press(k);
                            held.Add(k);
                        }
                    nextChange = played + 0.1f + (float)random.NextDouble() * 2.9f;
                }
                if (played >= nextPause)
                {
                    if (PauseAndResume(engine, gm))
                        result.Pauses++;
                    nextPause = played + 30f + (float)random.NextDouble() * 60f;
                }
                // Progress is read from the game clock rather than assumed to be one frame length,
                // because a frame may pass no game time. Only time that really passed counts
                // toward the soak, and frames without any are counted as stalled.
                double before = engine.Clock.Time;
                Frame(engine);
                float dt = (float)(engine.Clock.Time - before);
                stalled = dt > 0f ? 0 : stalled + 1;
                played += Math.Max(dt, 0f);
                bool ended = gm.isCompleted || gm.isOver;
                // Leaving the gameplay scene or stalling too long abandons the play, which then
                // counts as neither won nor lost; the outer loop starts the level afresh.
                if (engine.Scenes.Active.Name != GameplayScene.Name || stalled > MaxFramesToReachPlay)
                    break;

                PlayArea? area = recovery?.Area;
                bodies.Clear();
                Objects.FindAll(bodies);
                bool machineOut = false, loadOut = false;
                for (int i = 0; i < bodies.Count; i++)
                {
                    RigidBody rb = bodies[i];
                    Vector3 p = rb.Transform.Position;
                    Quaternion q = rb.Transform.Rotation;
                    // A NaN or infinity in any of the seven numbers carries into their sum, so one
                    // test covers position and rotation. Such a body skips the floor test, where
                    // comparing its height would mean nothing.
                    if (!float.IsFinite(p.X + p.Y + p.Z + q.X + q.Y + q.Z + q.W))
                    {
                        if (counted.Add(rb))
                            result.NaN++;
                        continue;
                    }
                    // The time a body first sank is remembered, and it is counted once it has
                    // stayed down longer than the limit: with 5 s, one that sinks at 12 s counts
                    // just after 17 s. Coming back above the floor clears the entry, so short dips
                    // never add up.
                    if (area != null && p.Y < area.FloorY)
                    {
                        if (!belowSince.TryGetValue(rb, out float since))
                            belowSince[rb] = since = played;
                        if (played - since > SoftLockRule.OutOfPlaySeconds && counted.Add(rb))
                            result.Below++;
                    }
                    else
                    {
                        belowSince.Remove(rb);
                    }
                }
                // Without a recovery component there is no play area: the machine and load are
                // then reported as inside, and no travel is measured.
                if (area != null)
                {
                    VehicleController? machine = recovery!.Controlled;
                    machineOut = machine != null && !area.Contains(machine.Transform.Position);
                    if (machine != null)
                    {
                        Vector3 spot = machine.Transform.Position;
                        // Adds the path from frame to frame, not the distance from the start: 3 m
                        // out and 3 m back make 6 m.
                        if (lastSpot is { } l && float.IsFinite(spot.X + spot.Z))
                            result.Travel += Vector3.Distance(l, spot);
                        lastSpot = spot;
                    }
                    loadOut = AnyLoadOut(area);
                }
                // The rule sees every inspected frame of all plays, including the one that ends a
                // play, and its verdict is read once after the last.
                rule.Observe(dt, machineOut, loadOut, ended);
                if (ended)
                {
                    if (gm.isCompleted) result.Won++;
                    else result.Lost++;
                    // The end panel waits; give it a moment, then play the level again.
                    for (int i = 0; i < 50; i++)
                        Frame(engine);
                    break;
                }
            }
            // Time spent loading is not game time, so plays that end almost at once would keep the
            // loop going nearly forever. It gives up after the 201st play, and Seconds then shows
            // less than was asked for.
            if (played < seconds && result.Plays > 200)
                break;
        }
        result.Seconds = played;
        result.Stuck = rule.Stuck;
        return result;
    }

    /// <summary>
    /// Pauses with the pause key, as a person does, lets a second pass on the pause menu (no game time may pass)
    /// and resumes with the menu's RESUME. True when the game really stood still.
    /// </summary>
    private static bool PauseAndResume(Engine engine, GameManager gm)
    {
        Key pause = Key.P;
        foreach (ButtonKeys b in engine.Keyboard.Buttons)
            if (b.Name == GameKeys.Pause && b.Keys.Length > 0)
                pause = b.Keys[0];
        // The key is down for exactly one frame and released before the wait, so the pause menu is
        // not left with it held.
        engine.Input.Simulated.Press(pause);
        Frame(engine);
        engine.Input.Simulated.Release(pause);
        double at = engine.Clock.Time;
        for (int i = 0; i < 50; i++)
            Frame(engine);
        // The clock is compared exactly, from after the key press to the end of the wait, so even
        // one frame of game time makes this false. It is read before resuming, which sets time
        // going again.
        bool stood = Time.TimeScale == 0f && engine.Clock.Time == at;
        gm.btn_resume();
        Frame(engine);
        return stood;
    }

    private static void Frame(Engine engine)
    {
        // Input goes first, so keys pressed or released just before this call are taken in ahead
        // of the game step.
        engine.Input.Frame();
        engine.Step(Dt);
    }

    /// <summary>
    /// Scratch lists reused every frame to spare allocations. Being static, they rely on soaks
    /// running one after another.
    /// </summary>
    private static readonly List<LostLoads> Watches = new();
    private static readonly List<RigidBody> Parts = new();

    /// <summary>
    /// A load counts as out only when every active body in it is outside the area. With three
    /// active parts, two outside is not enough; if the third is switched off, it is. A load with no
    /// active body is never out.
    /// </summary>
    private static bool AnyLoadOut(PlayArea area)
    {
        Watches.Clear();
        Objects.FindAll(Watches);
        for (int w = 0; w < Watches.Count; w++)
        {
            foreach (GameObject? load in Watches[w].loads)
            {
                if (load == null || !load.ActiveInHierarchy)
                    continue;
                Parts.Clear();
                load.GetComponentsInChildren(Parts);
                int live = 0, outside = 0;
                foreach (RigidBody rb in Parts)
                {
                    if (!rb.GameObject.ActiveInHierarchy)
                        continue;
                    live++;
                    if (!area.Contains(rb.Transform.Position))
                        outside++;
                }
                if (live > 0 && outside == live)
                    return true;
            }
        }
        return false;
    }

    /// <summary>The keys a person has in the level now: its axes' keys and its buttons' keys, without pause and menus.</summary>
    private static void KeysOf(Engine engine, List<Key> keys)
    {
        keys.Clear();
        KeyTable table = engine.Keyboard;
        // Pause, the briefing and the menus' own keys (a menu key is its caption's initial: P plays on the main
        // menu and pauses in play, M opens the briefing) stay out of the random set.
        var reserved = new List<Key> { Key.Escape, Key.Enter };
        foreach (ButtonKeys b in table.Buttons)
            if (b.Name is GameKeys.Pause or GameKeys.Mission or GameKeys.MenuPage || IsMenuButton(b.Name))
                reserved.AddRange(b.Keys);
        // Each key enters the list once, even when several axes or buttons share it, so it gets a
        // single draw at every change.
        foreach (AxisKeys b in table.Bindings)
            if (table.IsInUse(b.Axis))
                foreach (Key k in b.Keys)
                    if (!keys.Contains(k))
                        keys.Add(k);
        foreach (ButtonKeys b in table.Buttons)
        {
            if (b.Name is GameKeys.Pause or GameKeys.Mission or GameKeys.MenuPage || IsMenuButton(b.Name))
                continue;
            foreach (Key k in b.Keys)
                if (!keys.Contains(k))
                    keys.Add(k);
        }
        // Removed last because a reserved key may also be bound to an axis or play button that put
        // it in the list above.
        foreach (Key k in reserved)
            keys.Remove(k);
    }

    private static bool IsMenuButton(string name)
    {
        foreach ((string menu, Key _) in GameKeys.MenuRows)
            if (menu == name)
                return true;
        return false;
    }
}

using Groundwork.Platform;

namespace Groundwork.EngineProbe;

/// <summary>
/// A child process for engine tests that need a real second process: a store read back after the writer has
/// exited, a writer killed half way, an opener program that reports the arguments it was given, and the game
/// itself with the window tests' scene added ("game ARGS..."), and the colour of a point of a window on screen.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: store-set PATH KEY VALUE | store-get PATH KEY | store-hammer PATH | level-hash LEVEL STOREPATH [THREADS [unsized]] | pit-hash STONES THREADS STEPS [unsized] | store-lock PATH | args OUTFILE ARGS... | pixel WINDOW X Y | game ARGS...");
            return 2;
        }
        switch (args[0])
        {
            case "store-set" when args.Length == 4:
            {
                var store = new KeyValueStore(args[1], QuietLog());
                store.SetInt(args[2], int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
                store.Flush();
                Console.WriteLine(store.LastFlushSucceeded ? "ok" : "failed");
                return store.LastFlushSucceeded ? 0 : 1;
            }
            case "store-get" when args.Length == 3:
            {
                var store = new KeyValueStore(args[1], QuietLog());
                Console.WriteLine(store.HasKey(args[2]) ? store.GetInt(args[2]).ToString(System.Globalization.CultureInfo.InvariantCulture) : "absent");
                return 0;
            }
            case "store-hammer" when args.Length == 2:
            {
                // Rewrites a store of many keys as fast as it can until it is killed. Every key holds the round
                // number, so a reader can tell a whole file from a mixed one.
                var store = new KeyValueStore(args[1], QuietLog());
                for (int round = 1; ; round++)
                {
                    for (int k = 0; k < 200; k++)
                        store.SetInt("key" + k, round);
                    store.SetInt("round", round);
                    store.Flush();
                    if (round == 1)
                        Console.WriteLine("started");
                }
            }
            case "level-hash" when args.Length is >= 3 and <= 5:
            {
                // Plays a level with its autopilot in a fresh store and prints a hash of the physics state over
                // every frame, so two processes can be compared. THREADS: "game" (as the game steps), or a count;
                // "unsized" leaves the library's pools to grow in play.
                using var host = new HeadlessHost(new EngineOptions { StorePath = args[2], EchoLogToConsole = false });
                SetThreads(host.Engine.Physics, args.Length >= 4 ? args[3] : "game");
                host.Engine.Physics.SizePoolsOnLoad = !(args.Length == 5 && args[4] == "unsized");
                Groundwork.Content.GameContent.Register(host.Engine.Scenes);
                int level = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
                ulong hash = 17;
                int frames = 0;
                int code = Groundwork.Content.Autoplay.AutoplayRunner.Run(host.Engine, level, dt =>
                {
                    host.Engine.Step(dt);
                    hash = (hash * 31) ^ host.Engine.Physics.StateHash();
                    frames++;
                });
                Console.WriteLine($"{code} {frames} {hash:x16} {host.Engine.Physics.MultiThreadedSteps} {host.Engine.Physics.StepAllocatedBytes}");
                return 0;
            }
            case "pit-hash" when args.Length is 4 or 5:
            {
                // A pit of N stones, kicked every 2.5 s, stepped for STEPS steps: a hash of the physics state over
                // every step, and how many steps ran on the worker pool.
                int count = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
                int steps = int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture);
                using var host = new HeadlessHost(new EngineOptions { EchoLogToConsole = false });
                SetThreads(host.Engine.Physics, args[2]);
                host.Engine.Physics.SizePoolsOnLoad = !(args.Length == 5 && args[4] == "unsized");
                host.Engine.Scenes.Register("pit", _ =>
                    new GameObject("stirrer").AddComponent<StonePitStirrer>().Stones = StonePit.Build(count));
                host.Engine.Scenes.LoadSceneNow("pit");
                ulong hash = 17;
                for (int i = 0; i < steps; i++)
                {
                    host.Frame();
                    hash = (hash * 31) ^ host.Engine.Physics.StateHash();
                }
                Console.WriteLine($"{steps} {hash:x16} {host.Engine.Physics.MultiThreadedSteps} {host.Engine.Physics.StepAllocatedBytes}");
                return 0;
            }
            case "store-lock" when args.Length == 2:
            {
                // Holds the lock of a store until its standard input closes.
                using StoreLock? held = StoreLock.TryTake(args[1], out bool elsewhere);
                Console.WriteLine(held != null ? "held" : elsewhere ? "busy" : "failed");
                Console.Out.Flush();
                Console.In.ReadToEnd();
                return 0;
            }
            case "args" when args.Length >= 2:
            {
                var lines = new List<string> { (args.Length - 2).ToString(System.Globalization.CultureInfo.InvariantCulture) };
                lines.AddRange(args[2..]);
                File.WriteAllLines(args[1], lines);
                return 0;
            }
            case "pixel" when args.Length == 4:
            {
                // The colour at a point of a window on $DISPLAY as "R G B", read back from the X server: what the
                // window tests see on screen.
                string? rgb = ScreenPixel.Read(ulong.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture),
                    int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture), int.Parse(args[3], System.Globalization.CultureInfo.InvariantCulture));
                if (rgb == null)
                    return 1;
                Console.WriteLine(rgb);
                return 0;
            }
            case "game":
                return Groundwork.Desktop.Program.Start(args[1..], scenes => scenes.Register(WindowTestScene.Name, WindowTestScene.Build));
            default:
                Console.Error.WriteLine($"unknown command '{args[0]}'");
                return 2;
        }
    }

    // "game" leaves the choice to the engine; "1" keeps every step on the calling thread; N > 1 puts every step
    // on a pool of N threads.
    private static void SetThreads(PhysicsWorld physics, string setting)
    {
        if (setting == "game")
            return;
        int n = int.Parse(setting, System.Globalization.CultureInfo.InvariantCulture);
        physics.MultiThreaded = n > 1;
        if (n > 1)
            PhysicsThreads.Count = n;
    }

    private static DiagnosticLog QuietLog() => new() { EchoToConsole = false };
}

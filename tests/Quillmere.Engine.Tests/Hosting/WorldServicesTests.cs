/*
 * Checks which world static services such as Prefs, Rng and Log act on, depending on the thread
 * and on the world entered last. A TestWorld makes its world current on the thread that creates
 * it, and disposing it brings back the one before. The tests cover separate threads, nested worlds
 * on one thread, a worker that calls back into its world, and a plain thread with no tie to the
 * listener.
 */
using Quillmere.Engine.Ads;

namespace Quillmere.Engine.Tests.Hosting;

/// <summary>
/// Each world has its own services, reached from the thread it runs on: two games on two threads never see
/// each other's, and work a world hands to another thread still reaches that world and its log listeners.
/// </summary>
public sealed class WorldServicesTests
{
    sealed class Counter : Component
    {
        public int frames;
        protected internal override void Update() => frames++;
    }

    [Fact]
    public void Two_games_on_two_threads_keep_their_own_services_frame_by_frame()
    {
        const int Games = 2, Rounds = 50;
        using var bothReady = new Barrier(Games);
        // Shared by both threads, so it is locked for each write. Problems are collected here
        // because an exception that escapes a thread's body would bring down the test process
        // instead of failing the test.
        var failures = new List<string>();
        var threads = Enumerable.Range(0, Games).Select(g => new Thread(() =>
        {
            try
            {
                using var test = new TestWorld();
                Prefs.SetInt("game", g);
                App.TargetFrameRate = 30 + g;
                Rng.Seed(1000 + g);
                // A separate generator with the same seed foretells the game's draws. Each round
                // takes one number from both, so a draw made by the other game on this generator
                // would put them out of step for good.
                var draws = new SeededRandom(1000 + g);
                var counter = new SceneObject("counter " + g).AddComponent<Counter>();
                for (int round = 0; round < Rounds; round++)
                {
                    // Both games are mid-play at once: each step of one runs while the other may be stepping.
                    bothReady.SignalAndWait();
                    test.Step();
                    // Reports the first difference found. The draws are compared only if the
                    // checks before them pass, and both generators advance together or not at all.
                    string? wrong =
                        Prefs.GetInt("game") != g ? "preferences" :
                        App.TargetFrameRate != 30 + g ? "application settings" :
                        Storage.Root != test.DataDir ? "data folder" :
                        Rng.Value != draws.Value ? "random draws" :
                        SceneObject.Find("counter " + (1 - g)) != null ? "scene" :
                        counter.frames != round + 1 ? "frame count" : null;
                    if (wrong != null) lock (failures) failures.Add($"game {g}, round {round}: another game's {wrong}");
                }
            }
            catch (Exception e) { lock (failures) failures.Add($"game {g}: {e}"); }
        })).ToList();
        threads.ForEach(t => t.Start());
        // The time limit turns a thread stuck at the barrier into a failed test instead of an
        // endless wait.
        threads.ForEach(t => Assert.True(t.Join(TimeSpan.FromSeconds(60)), "a game hung"));
        Assert.Empty(failures);
    }

    [Fact]
    public void A_closed_host_hands_the_thread_back_to_the_world_that_ran_before_it()
    {
        using var first = new TestWorld();
        Prefs.SetInt("which", 1);
        using (var second = new TestWorld())
        {
            Assert.Same(second.World, World.Active);
            Prefs.SetInt("which", 2);
            // A frame of the first runs against the first, whichever world the thread made current last.
            var seen = new List<World>();
            // The second world is current here, so the first must be entered for the object to be
            // created in it. Leaving the scope makes the second current again.
            using (first.World.Enter()) new SceneObject("probe").AddComponent<Probe>().seen = seen;
            // Needs no Enter around it: the step itself switches to its own world and back, as the
            // next two checks show.
            first.Step();
            Assert.Equal(new[] { first.World }, seen);
            Assert.Same(second.World, World.Active);
        }
        Assert.Same(first.World, World.Active);
        Assert.Equal(1, Prefs.GetInt("which"));
    }

    sealed class Probe : Component
    {
        public List<World>? seen;
        protected internal override void Update() => seen?.Add(World.Active);
    }

    [Fact]
    public void A_callback_on_the_ad_network_s_worker_reaches_its_world_and_its_log_listeners()
    {
        using var test = new TestWorld();
        using var log = new LogRecorder();
        AdNetwork.Start(test.World, "test");
        World? seenOnWorker = null;
        int workerThread = 0, mainThread = Environment.CurrentManagedThreadId;
        bool ranOnMain = false;
        AdNetwork.Initialize(_ =>
        {
            seenOnWorker = World.Current;
            workerThread = Environment.CurrentManagedThreadId;
            Log.Info("initialized, said on the worker");
            // Queues the action for the main loop. It cannot run until frames are pumped, which
            // RunUntil does below until the flag is set or the time limit is reached.
            MainLoopExecutor.Run(() => ranOnMain = Environment.CurrentManagedThreadId == mainThread);
        });
        test.Host.RunUntil(() => ranOnMain, 5f);

        Assert.NotEqual(mainThread, workerThread);
        Assert.Same(test.World, seenOnWorker);
        Assert.True(ranOnMain, "the action handed to the main loop never ran there");
        Assert.Contains("initialized, said on the worker", log.Of(LogLevel.Info));
    }

    [Fact]
    public void A_log_listener_hears_its_own_thread_and_not_another_s()
    {
        using var log = new LogRecorder();
        var other = new Thread(() => Log.Warning("from a thread of its own"));
        other.Start();
        // Waiting here means the other thread's warning has already been logged when the list is
        // checked, so its absence is no accident of timing.
        other.Join();
        Log.Warning("from this one");
        Assert.Equal(new[] { "from this one" }, log.Of(LogLevel.Warning));
    }
}

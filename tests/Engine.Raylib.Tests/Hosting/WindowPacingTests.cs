/*
 * Runs the host in a real window under a window manager and checks how often it draws while
 * unfocused, minimized and restored. The test thread is held inside the host's loop, so a second
 * thread, started from the host's setup callback, moves the window about and judges the counts.
 * The two share a probe, which the loop feeds as a render layer and as an update handler, and a
 * locked list of failures. The driver ends the run by asking for a quit through the probe. The
 * test thread then marks the run ended, joins the driver and only afterwards asserts.
 */
using Tessamoor.Contracts;
using System.Runtime.InteropServices;
using Tessamoor.Engine.Loop;
using Tessamoor.Engine.Platform;
using Tessamoor.Engine.Raylib.Drawing;
using Tessamoor.Engine.Raylib.Hosting;
using Tessamoor.Engine.Raylib.Tests.Support;
using RL = Raylib_cs.Raylib;

namespace Tessamoor.Engine.Raylib.Tests.Hosting;

/// <summary>A test that needs a display with a window manager of its own; skipped, saying why, without one.</summary>
public sealed class ManagedDisplayFactAttribute : FactAttribute
{
    public ManagedDisplayFactAttribute()
    {
        // xunit skips a test whose Skip text is set; left null, the test runs.
        if (ManagedDisplay.Missing is { } missing)
            Skip = missing;
    }
}

/// <summary>
/// The host in a real window under a window manager: behind another window it draws at its low rate, minimized it
/// draws nothing while the game goes on, and it comes back and quits from either state.
/// </summary>
[Collection(InProcessWindowCollection.Name)]
public sealed class WindowPacingTests
{
    /// <summary>
    /// Both the rate given to the host and the base of the driver's upper bound, so the two can't
    /// drift apart.
    /// </summary>
    private const int UnfocusedRate = 15;
    /// <summary>
    /// Also the search pattern that finds the window, anchored at both ends, so it must hold no
    /// characters special to a regular expression.
    /// </summary>
    private const string Title = "Tessamoor pacing test";

    [ManagedDisplayFact]
    public void A_window_behind_another_draws_at_the_low_rate_and_a_minimized_one_draws_nothing_while_the_game_goes_on()
    {
        using var display = ManagedDisplay.Start();
        var probe = new Probe();
        var failures = new List<string>();
        // A background thread, so a driver that outlasts its join can't keep the test process
        // alive.
        var driver = new Thread(() => Drive(display, probe, failures)) { IsBackground = true, Name = "pacing test driver" };
        var folder = Path.Combine(Path.GetTempPath(), "tessamoor-pacing-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var previousDisplay = Environment.GetEnvironmentVariable("DISPLAY");
        var previousFolder = Application.PersistentDataPath;
        ExitCode exitCode;
        try
        {
            // The window library reads the process's own environment when it opens the window.
            SetDisplay(display.Name);
            Application.PersistentDataPath = folder;
            var options = new RaylibHostOptions
            {
                Title = Title,
                ReferenceWidth = 108,
                ReferenceHeight = 192,
                WindowSize = (216, 384),
                UnfocusedFramesPerSecond = UnfocusedRate,
                MinimizedStepsPerSecond = 20,
            };
            exitCode = RaylibHost.Run(options, host =>
            {
                host.AddLayer(probe);
                host.Loop.AddPhaseHandler(FramePhase.Update, probe.Step);
                // Started last, once the probe is hooked into the loop and its counts can move.
                driver.Start();
            });
        }
        finally
        {
            // Set before the join: the driver's last wait is for this flag, and without it would
            // run out and report a game that did not quit.
            probe.Ended = true;
            probe.Quit = true;
            SetDisplay(previousDisplay);
            Application.PersistentDataPath = previousFolder;
            // The join comes before the failures are read, so that the driver's last findings are
            // in the list.
            driver.Join(TimeSpan.FromSeconds(30));
            Directory.Delete(folder, recursive: true);
        }

        // The join can time out with the driver still running, so the list is read under the lock
        // it writes with.
        lock (failures)
        {
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }

        // Checked after the failures, which say more: a driver that threw also leaves this flag
        // unset.
        Assert.True(probe.DriverFinished, "The window was closed before the checks were done.");
        Assert.Equal(ExitCode.Done, exitCode);
    }

    // Runs beside the window's loop, which it watches through the probe's counts.
    private static void Drive(ManagedDisplay display, Probe probe, List<string> failures)
    {
        // Records a failure instead of throwing, so the later checks still run and one run reports
        // them together.
        void Fail(string what)
        {
            lock (failures)
            {
                failures.Add(what);
            }
        }

        try
        {
            if (!probe.WaitFor(() => probe.Drawn >= 5, TimeSpan.FromSeconds(60)))
            {
                Fail("The window never drew.");
                return;
            }

            // The search prints one window id a line; the first is taken.
            var window = display.XDoTool("search", "--sync", "--name", "^" + Title + "$").Split('\n')[0];
            display.XDoTool("windowactivate", "--sync", window);
            if (!probe.WaitFor(() => probe.Focused, TimeSpan.FromSeconds(10)))
                Fail("The window never had the focus.");

            display.FocusOtherWindow();
            if (!probe.WaitFor(() => !probe.Focused, TimeSpan.FromSeconds(10)))
                Fail("The window kept the focus after another window took it.");
            // Frames drawn around the change of focus pass before the count starts.
            Thread.Sleep(500);
            var seconds = 2d;
            // With 15 a second over 2 s the bound is 15 * 2 * 1.25 + 2 = 39.5, so 39 frames pass
            // and 40 fail. A window still drawing 60 a second would reach about 120.
            var drawn = probe.Drawn;
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            drawn = probe.Drawn - drawn;
            // Pacing can only make a frame late, never early: the bound holds however slow the machine is.
            if (drawn > (UnfocusedRate * seconds * 1.25) + 2)
                Fail($"Behind another window it drew {drawn} frames in {seconds} s, more than {UnfocusedRate} a second.");
            if (drawn == 0)
                Fail("Behind another window it drew nothing; it is still seen and should go on drawing.");

            display.XDoTool("windowminimize", "--sync", window);
            if (!probe.WaitFor(() => probe.Minimized, TimeSpan.FromSeconds(10)))
                Fail("The window never knew it was minimized.");
            // A frame already under way when the window was minimized can finish before the
            // baseline is read, since the check below allows not even one more.
            Thread.Sleep(300);
            (drawn, var steps) = (probe.Drawn, probe.Steps);
            Thread.Sleep(TimeSpan.FromSeconds(1.5));
            if (probe.Drawn != drawn)
                Fail($"Minimized, it drew {probe.Drawn - drawn} frames.");
            // At 20 steps a second about 30 are due in this time, but one is enough, so a slow
            // machine doesn't fail the test.
            if (probe.Steps <= steps)
                Fail("Minimized, the game stood still (no loop step in 1.5 s).");

            display.XDoTool("windowactivate", "--sync", window);
            // The baseline is read after the window is back, and four more frames are needed: from
            // 50, the count must reach 54.
            drawn = probe.Drawn;
            if (!probe.WaitFor(() => !probe.Minimized && probe.Drawn > drawn + 3, TimeSpan.FromSeconds(10)))
                Fail("Restored, the window did not draw again.");

            // Closing must work while minimized too (a quit signal to a minimized game).
            display.XDoTool("windowminimize", "--sync", window);
            probe.WaitFor(() => probe.Minimized, TimeSpan.FromSeconds(10));
            // Set before the quit request, because the loop may end as soon as it sees that
            // request.
            probe.DriverFinished = true;
            probe.Quit = true;
            // Ended is set only after the host's run has returned or thrown, so this waits for the
            // loop's real end, not for the request to be noticed.
            if (!probe.WaitFor(() => probe.Ended, TimeSpan.FromSeconds(10)))
            {
                Fail("Minimized, the game did not quit when asked.");
                // Bring the window back so that a loop stuck waiting for window events can end.
                display.XDoTool("windowactivate", window);
            }
        }
        catch (Exception ex)
        {
            // An exception leaving a thread would end the whole process. Here it becomes a
            // failure, and the quit request lets the loop return to the test.
            Fail(ex.ToString());
            probe.Quit = true;
        }
    }

    /// <summary>
    /// Goes through libc because on Unix .NET's own setter changes only the runtime's copy, which
    /// native code doesn't read. Null removes the variable, which restores a process that had none.
    /// </summary>
    private static void SetDisplay(string? name)
    {
        if (name is null)
            _ = unsetenv("DISPLAY");
        else
            _ = setenv("DISPLAY", name, 1);
    }

    [DllImport("libc")]
    private static extern int setenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);

    [DllImport("libc")]
    private static extern int unsetenv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);

    /// <summary>Counts the frames drawn and the loop steps, and reads the window's state on the loop's thread.</summary>
    private sealed class Probe : IRenderLayer
    {
        /// <summary>
        /// The counts are written on the loop's thread and read on the driver's; the interlocked
        /// calls keep 64-bit reads whole on 32-bit systems too.
        /// </summary>
        private long _drawn;
        private long _steps;
        /// <summary>
        /// The flags are volatile so that a thread polling one sees the other thread's write.
        /// </summary>
        private volatile bool _focused;
        private volatile bool _minimized;
        private volatile bool _quit;
        private volatile bool _ended;
        private volatile bool _driverFinished;

        public long Drawn => Interlocked.Read(ref _drawn);

        public long Steps => Interlocked.Read(ref _steps);

        public bool Focused => _focused;

        public bool Minimized => _minimized;

        public bool Quit { get => _quit; set => _quit = value; }

        public bool Ended { get => _ended; set => _ended = value; }

        public bool DriverFinished { get => _driverFinished; set => _driverFinished = value; }

        public void Draw(Renderer renderer) => Interlocked.Increment(ref _drawn);

        /// <summary>
        /// Window state is asked for here, on the thread that owns the window, and the driver reads
        /// the stored copies. A quit request is also taken up here, so it needs the loop to go on
        /// stepping while minimized.
        /// </summary>
        public void Step()
        {
            Interlocked.Increment(ref _steps);
            _focused = RL.IsWindowFocused();
            _minimized = RL.IsWindowMinimized();
            if (_quit && !Application.QuitRequested)
            {
                Application.Quit();
            }
        }

        /// <summary>
        /// Polls about every 20 ms. The condition is tested before the deadline, so one that
        /// already holds returns true at once, whatever the patience.
        /// </summary>
        public bool WaitFor(Func<bool> condition, TimeSpan patience)
        {
            var end = DateTime.UtcNow + patience;
            while (!condition())
            {
                if (DateTime.UtcNow > end)
                    return false;
                Thread.Sleep(20);
            }

            return true;
        }
    }
}

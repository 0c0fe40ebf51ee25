/*
 * Each pass of the loop in Run does one random action, steps the host a frame and then checks that
 * exactly the visible page is active and collects logged exceptions. Two in three actions press a
 * button; the others come from a list of disturbances, whose effects stay in the host, the
 * gamepads, the anchors and the board for later actions to meet. At regular intervals ComesToRest
 * lifts much of the disturbance and requires pending work to end. The counts gathered on the way
 * become the three checks at the end.
 */
using System.Numerics;
using Page = Tarvix.Quest.TarvixQuestProductShell.Page;

namespace Tarvix.Bench;

/// <summary>Uses the control center at random while gamepads, focus, anchors and the board come and go.</summary>
/// <remarks>The seed fixes the sequence of actions. The board answers in real time, so two runs may still part ways.</remarks>
internal sealed class MonkeyDrill(HeadlessApp app, Random random)
{
    private const int Actions = 20_000;
    private const int ActionsBetweenRests = 1_000;
    private const int MostGamepads = 3;

    /// <summary>
    /// Two equal names let gamepads be told apart by more than their name; the others bring markup,
    /// a line break and no text at all.
    /// </summary>
    private static readonly string[] GamepadNames = ["Pad", "Pad", "<b>Other</color>\npad", ""];

    private HeadlessHost Host => app.Host;

    public static void Run(Report report, Random random)
    {
        using var app = HeadlessApp.WithBoard(preset: TarvixMockControllerPreset.GenericJoystick);
        new MonkeyDrill(app, random).Run(report);
    }

    private void Run(Report report)
    {
        Action[] rare = [Drag, ChangeFocus, PlugOrUnplug, UseGamepad, DisturbBoard, DisturbAnchors, PressAnywhere, LetTimePass];
        var (exceptions, visited) = (new List<Exception>(), new HashSet<Page>());
        int wrongPageCounts = 0, stuck = 0, restarts = 0;
        for (var action = 1; action <= Actions; action++)
        {
            // A silent board should cost the drill milliseconds rather than seconds.
            app.Coordinator.ManagementTimeoutMs = 20;
            (random.Next(3) > 0 ? PressButton : Pick(rare))();
            // The board answers in real time, so without this pause the frames would run ahead of
            // its replies.
            Thread.Sleep(1);
            Host.Step();

            visited.Add(app.Shell.VisiblePage);
            var shown = app.Shell.Parts!.Pages.Values.Where(view => view.Body.Root.IsActive).Select(view => view.Page);
            wrongPageCounts += shown.SequenceEqual([app.Shell.VisiblePage]) ? 0 : 1;
            // With 20,000 actions and a rest after every 1,000, this runs 20 times; the short
            // circuit skips ComesToRest on all other actions.
            stuck += action % ActionsBetweenRests == 0 && !ComesToRest() ? 1 : 0;
            if (Host.OperatingSystem.TakeQuitRequest())
            {
                app.Restart();
                restarts++;
            }

            // Taking the exceptions after each action also empties the host's log, so none is
            // counted twice.
            exceptions.AddRange(Host.TakeLoggedExceptions());
        }

        exceptions.Take(3).ToList().ForEach(exception => Report.Note(exception.ToString()));
        report.Check(
            exceptions is [],
            $"{Actions:N0} actions on {visited.Count} pages, with {restarts} exits: {exceptions.Count} exceptions logged");
        report.Check(wrongPageCounts == 0, $"{wrongPageCounts} of them left anything but exactly one page");
        report.Check(stuck == 0, $"a flow stayed pending in {stuck} of {Actions / ActionsBetweenRests} quiet spells");
    }

    /// <summary>
    /// Failing and Throwing keep their entries, so flows have to end even while anchor operations
    /// go wrong. The host first runs 8 seconds of its own time, and WaitUntil's time-out is what
    /// marks a flow as stuck.
    /// </summary>
    private bool ComesToRest()
    {
        HealBoard();
        Host.Anchors.Held.Clear();
        Host.Scene.SetPaused(false);
        Host.Run(seconds: 8);
        try
        {
            Host.WaitUntil(() =>
                app.IsIdle && !app.DirectGamepad.Listening && !app.Shell.ControllerFinder!.BuildFinderStatus().Contains("IN PROGRESS"));
            return true;
        }
        catch (TimeoutException)
        {
            return false;
        }
    }

    /// <summary>
    /// The list must not be empty: Next(0) gives 0, and the index then throws.
    /// </summary>
    private T Pick<T>(IReadOnlyList<T> choices) => choices[random.Next(choices.Count)];

    private bool OneIn(int n) => random.Next(n) == 0;

    /// <summary>
    /// Each coordinate is offset by -1 up to 1: a draw of 0.75 becomes 0.75 * 2 - 1 = 0.5.
    /// </summary>
    private Vector3 NearPanel() =>
        app.Panel.Position + new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle()) * 2f - Vector3.One;

    private void PressButton() => app.PressAt(Pick([.. app.TargetPositions]));

    private void PressAnywhere() => app.PressAt(NearPanel());

    private void LetTimePass() => Host.Step(random.NextDouble() * 3);

    private void Drag()
    {
        var hand = OneIn(2) ? Host.Tracking.LeftHand : Host.Tracking.RightHand;
        // The last grip is 0 in three of four drags; in the fourth the hand loses tracking while
        // still holding on.
        foreach (var grip in (float[])[1f, 1f, OneIn(4) ? 1f : 0f])
        {
            hand.Grip = grip;
            hand.Aim(app.HandPosition, NearPanel());
            Host.Step();
        }

        // Recentering keeps the panel within reach.
        hand.SetButton(TouchButton.Two, held: true);
        Host.Step();
        hand.SetButton(TouchButton.Two, held: false);
        hand.LoseTracking();
    }

    /// <summary>
    /// One time in eight the application stays paused or unfocused, and the following actions run
    /// in that state.
    /// </summary>
    private void ChangeFocus()
    {
        Action<bool> setAway = OneIn(2) ? Host.Scene.SetPaused : away => Host.Scene.SetFocused(!away);
        setAway(true);
        Host.Step();
        setAway(OneIn(8));
    }

    private void PlugOrUnplug()
    {
        // The chance to unplug grows with the count: none with 0 connected, 1 in 3 with one,
        // certain with three. So Pick never gets an empty list and the count never passes
        // MostGamepads.
        if (random.Next(MostGamepads) < Host.Gamepads.Connected.Count)
        {
            Host.Gamepads.Unplug(Pick(Host.Gamepads.Connected));
        }
        else
        {
            Host.Gamepads.Plug(Pick(GamepadNames));
        }
    }

    private void UseGamepad()
    {
        foreach (var gamepad in Host.Gamepads.Connected.Cast<ScriptedGamepad>())
        {
            // The upper bound is exclusive, so only axes before DpadX are drawn. Those before
            // LeftTrigger move between -1 and 1, the rest between 0 and 1, and the button is
            // toggled.
            var (axis, button) = ((GamepadAxis)random.Next((int)GamepadAxis.DpadX), Pick(Enum.GetValues<GamepadButton>()));
            gamepad.Move(axis, axis < GamepadAxis.LeftTrigger ? random.NextSingle() * 2f - 1f : random.NextSingle());
            (gamepad.IsPressed(button) ? (Action<GamepadButton>)gamepad.Release : gamepad.Press)(button);
        }
    }

    private void DisturbAnchors()
    {
        var operations = Pick([Host.Anchors.Held, Host.Anchors.Failing, Host.Anchors.Throwing]);
        var operation = Pick(Enum.GetValues<AnchorOperation>());
        // Removing three times as often as adding keeps most operations working; adding one
        // already there or removing an absent one changes nothing.
        _ = OneIn(4) ? operations.Add(operation) : operations.Remove(operation);
    }

    /// <summary>
    /// All faults are drawn anew on each call, so one lasts until the next call or until HealBoard.
    /// </summary>
    private void DisturbBoard()
    {
        var faults = app.Board.Faults;
        (faults.Silent, faults.Rejects, faults.WrongReadBack) = (OneIn(10), OneIn(10), OneIn(6));
        (faults.WithholdsReadBack, faults.WithholdsIdentity) = (OneIn(10), OneIn(10));
        faults.LoseDatagrams(OneIn(6) ? 0.3 : 0, random.Next());
        if (OneIn(10))
        {
            app.Board.Restart();
        }
    }

    private void HealBoard()
    {
        var faults = app.Board.Faults;
        faults.Silent = faults.Rejects = faults.WrongReadBack = faults.WithholdsReadBack = faults.WithholdsIdentity = false;
        faults.LoseDatagrams(0);
    }
}

/*
 * Lets the user pick a logical control and bind a physical one to it by listening for input. The
 * page owns just the cursor for the selected target; the assignments, the listening state and the
 * status message live in the gamepad source. Button handlers change the source or the cursor and
 * then report a message, while Refresh redraws the status, the map and the listen button from the
 * source. Targets share one index range, axes first and buttons after them, and the map columns
 * depend on that order.
 */
using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;
using static Tarvix.Quest.TarvixDirectGamepadSource;

namespace Tarvix.Quest;

/// <summary>Gives each logical control of the direct gamepad its physical one by listening for it.</summary>
internal sealed class DirectGamepadAssignmentPage : PageView
{
    /// <summary>
    /// Public so that code outside this page can cancel listening with the same wording.
    /// </summary>
    public const string ListeningCancelled = "Assignment listening cancelled.";

    private const string Help = "Changes are stored in the active Direct Gamepad profile.";

    /// <summary>The four d-pad directions and the four face buttons.</summary>
    private const int LeftButtonColumn = 8;

    private static readonly string NoGamepadStatus = $"""
        {Warning("● NO STANDARD GAMEPAD DETECTED")}

        {Caption("Controller")}
        —

        {Caption("Selected target")}
        —

        {Caption("Assigned source")}
        —
        """;

    private readonly TarvixDirectGamepadSource _source;
    /// <summary>
    /// Holds the selection as a target index that covers axes and buttons alike. The count comes
    /// through a delegate, so the cursor asks for it instead of storing a number.
    /// </summary>
    private readonly ListCursor _target = new(() => TargetCount);
    private readonly LiveText _statusText;
    private readonly Text _axesMapText;
    private readonly Text _buttonsMapText;
    private readonly Text _moreButtonsMapText;
    /// <summary>
    /// Kept because Refresh switches the caption between starting and cancelling.
    /// </summary>
    private readonly Text _listenButtonText;

    public DirectGamepadAssignmentPage(PageSite site, TarvixDirectGamepadSource source, DirectGamepadNavigation navigation)
        : base(site, Page.DirectGamepadAssignment, "DIRECT GAMEPAD ASSIGNMENT", RefreshPace.Live, viewLabel: "DIRECT ASSIGNMENT")
    {
        _source = source;

        Body.Title("DIRECT GAMEPAD — ASSIGN CONTROLS", right: 0.72f);
        Body.Subtitle("Map physical Horizon gamepad controls to Tarvix logical targets", right: 0.76f);
        BackAndRecenter(navigation.ReturnFromDirectGamepadAssignment);

        var top = Body.FramedCard("Assignment Top", new(0.035f, 0.5f, 0.965f, 0.77f));
        top.CreatePicture("Assignment Controller Hero", "TarvixQuestUI/DirectAssignmentControllerHero", new(0.025f, 0.06f, 0.47f, 0.94f));
        _statusText = top.CreateLiveText("Direct Assignment Status Text", 17, Navy, new(0.5f, 0.08f, 0.97f, 0.94f));

        var map = Body.FramedCard("Direct Assignment Map", new(0.035f, 0.285f, 0.965f, 0.49f));
        map.CardHeader("▱   CURRENT ASSIGNMENT MAP", 20, new(0.025f, 0.79f, 0.98f, 0.98f));
        _axesMapText = map.CreateTruncatedText("Direct Assignment Axes Map Text", 13, new(0.035f, 0.055f, 0.49f, 0.76f));
        map.CreateImage("Assignment Map Divider", new Color(0.82f, 0.88f, 0.95f), new(0.505f, 0.08f, 0.507f, 0.75f));
        // Fourteen buttons do not fit one column at a readable size: the d-pad and face buttons stand left of the rest.
        _buttonsMapText = map.CreateTruncatedText("Direct Assignment Buttons Map Text", 13, new(0.53f, 0.055f, 0.745f, 0.76f));
        _moreButtonsMapText = map.CreateTruncatedText("Direct Assignment More Buttons Map Text", 13, new(0.755f, 0.055f, 0.97f, 0.76f));

        Body.SmallButton("PREV TARGET", new(0.035f, 0.175f, 0.19f, 0.245f), DirectAssignmentPreviousTarget);
        Body.SmallButton("NEXT TARGET", new(0.2f, 0.175f, 0.355f, 0.245f), DirectAssignmentNextTarget);
        _listenButtonText = Body.WideButton("LISTEN & ASSIGN", new(0.365f, 0.175f, 0.59f, 0.245f), DirectAssignmentListen);
        Body.WideButton("RESET DEFAULTS", new(0.6f, 0.175f, 0.775f, 0.245f), DirectAssignmentResetDefaults);
        Body.WideButton("RELOAD SAVED", new(0.785f, 0.175f, 0.965f, 0.245f), DirectAssignmentReload);
        Body.WideButton("SAVE ASSIGNMENT", new(0.035f, 0.085f, 0.965f, 0.155f), DirectAssignmentSave);
        Body.CreateText("Direct Assignment Help", Help, 15, Muted, new(0.04f, 0.045f, 0.96f, 0.078f), MiddleCenter);
    }

    /// <summary>
    /// Writes every text in both cases, so nothing from a disconnected gamepad stays on the page.
    /// </summary>
    public override void Refresh()
    {
        var hasGamepad = _source.HasGamepad;
        _statusText.Content = hasGamepad ? BuildStatus(_target.Index) : NoGamepadStatus;
        _axesMapText.Content = hasGamepad ? BuildMap("AXES", 0, AxisTargetCount) : "—";
        _buttonsMapText.Content = hasGamepad ? BuildMap("BUTTONS / D-PAD", AxisTargetCount, LeftButtonColumn) : "—";
        // The leading line break stands level with the heading of the column to the left, so the
        // rows of both columns line up. With fourteen buttons, eight go left and 14 - 8 = 6 go
        // here. ButtonTargetCount must not fall below LeftButtonColumn, because Enumerable.Range
        // throws on a negative count.
        _moreButtonsMapText.Content = hasGamepad
            ? "\n" + BuildLines(AxisTargetCount + LeftButtonColumn, ButtonTargetCount - LeftButtonColumn)
            : "";
        _listenButtonText.Content = hasGamepad && _source.Listening ? "<b>CANCEL LISTENING</b>" : "<b>LISTEN & ASSIGN</b>";
    }

    /// <summary>
    /// The prompt depends on the kind of target: axis targets ask for a strong movement, the others
    /// for a button press. It is shown only while listening, below the remaining seconds.
    /// </summary>
    private string BuildStatus(int target)
    {
        var prompt = _source.IsAxisTarget(target) ? "Move one stick/trigger strongly." : "Press one physical gamepad button.";
        var listening = _source.Listening
            ? $"{Warning($"LISTENING… {Number(_source.ListeningSecondsRemaining, "0.0")} s")}\n{prompt}"
            : Remark("LISTEN mode: READY — press LISTEN & ASSIGN, then move/press the desired physical control.");
        return $"""
            {Success("● CONTROLLER READY")}
            {Caption("Controller")}
            <b>{Literal(_source.DeviceDisplayName)}</b>

            {Caption("Selected target")}
            {Accent(_source.GetTargetLabel(target))}

            {Caption("Assigned source")}
            <b>{_source.GetAssignedSourceLabel(target)}</b>    {Signed(_source.ReadMappedTargetValue(target))}

            {listening}
            """;
    }

    private string BuildMap(string heading, int first, int count) => $"{Accent(heading)}\n{BuildLines(first, count)}";

    /// <summary>
    /// Each row ends with its own line break, so the rows are joined without a separator.
    /// </summary>
    private string BuildLines(int first, int count) => string.Concat(Enumerable.Range(first, count).Select(BuildMapLine));

    private string BuildMapLine(int target) => $"{_source.GetTargetLabel(target)}   ↔   {_source.GetAssignedSourceLabel(target)}\n";

    private void DirectAssignmentPreviousTarget() => StepTarget(-1);

    private void DirectAssignmentNextTarget() => StepTarget(+1);

    /// <summary>
    /// Listening was begun for the old target, so it is cancelled before the cursor moves;
    /// otherwise the page would show one target while the source listened for another. The report
    /// then names the new target instead of the source's status message.
    /// </summary>
    private void StepTarget(int direction)
    {
        _source.CancelListening(null);
        _target.Step(direction);
        Context.Report($"Selected {_source.GetTargetLabel(_target.Index)}.");
    }

    /// <summary>
    /// One button starts and cancels, depending on the source's state at the moment of the press.
    /// Both branches leave the wording to the source, whose StatusMessage is read after the call.
    /// </summary>
    private void DirectAssignmentListen()
    {
        if (_source.Listening)
        {
            _source.CancelListening(ListeningCancelled);
        }
        else
        {
            _source.BeginListening(_target.Index);
        }

        Context.Report(_source.StatusMessage);
    }

    private void DirectAssignmentResetDefaults()
    {
        _source.ResetDefaults();
        Context.Report(_source.StatusMessage);
    }

    private void DirectAssignmentReload()
    {
        // The source's message is read only after the reload, so that it can tell how the reload
        // went.
        _source.ReloadSavedAssignment();
        Context.Report(_source.StatusMessage);
    }

    private void DirectAssignmentSave()
    {
        _source.SaveCurrentAssignment();
        // The lambda reads StatusMessage when it runs, not when it is handed over, so a run after
        // the save has finished reports the text of that time.
        _source.WhenSaved.NowAndWhenSaved(() => Context.Report(_source.StatusMessage));
    }
}

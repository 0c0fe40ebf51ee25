/*
 * Lays out a fixed page of cards and buttons once, in the constructor, and from then on rewrites
 * one live text from the gamepad source. Refresh chooses between two texts by whether the source
 * has a gamepad, and both use the same captions for controller, profile, assignment and
 * calibration. The tool buttons hand control to the navigation object, and back goes to Home. The
 * page reads the source but changes nothing in it, so what it shows is the source's state at the
 * last refresh.
 */
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>The hub of the Direct Gamepad path: the connected gamepad, its profile and the way to the tools.</summary>
internal sealed class DirectGamepadPage : PageView
{
    private const string Note =
        "DIRECT PADMORA  •  TEST / CALIBRATE combines live axis testing, deadzone, reverse, range/center calibration and save on one page.";

    private readonly TarvixDirectGamepadSource _source;
    private readonly LiveText _statusText;

    public DirectGamepadPage(PageSite site, TarvixDirectGamepadSource source, DirectGamepadNavigation navigation)
        : base(site, Page.DirectGamepad, "DIRECT GAMEPAD", RefreshPace.Live)
    {
        _source = source;

        Body.Title("DIRECT GAMEPAD — QUEST NATIVE BLUETOOTH", right: 0.72f);
        Body.Subtitle("Connected controller + active profile + final Padmora tools in one place", right: 0.78f);
        BackAndRecenter(Context.ShowHome);

        Body.FramedCard("Direct Hero", new(0.04f, 0.31f, 0.49f, 0.76f))
            .CreatePicture("Direct Hero Image", "TarvixQuestUI/QuestDirectGamepadHero", new(0.035f, 0.035f, 0.965f, 0.965f));
        var status = Body.FramedCard("Direct Status", new(0.51f, 0.31f, 0.96f, 0.76f));
        status.CardHeader("●   DIRECT GAMEPAD STATUS", 22, new(0.05f, 0.84f, 0.95f, 0.97f));
        _statusText = status.CreateLiveText("Direct Status Text", 18, Navy, new(0.06f, 0.06f, 0.94f, 0.84f));

        Body.WideButton("DEVICES", new(0.04f, 0.2f, 0.255f, 0.28f), navigation.ShowDirectGamepadDevices);
        Body.WideButton("TEST / CALIBRATE", new(0.27f, 0.2f, 0.5f, 0.28f), navigation.ShowDirectGamepadTest);
        Body.WideButton("ASSIGN CONTROLS", new(0.515f, 0.2f, 0.735f, 0.28f), navigation.ShowDirectGamepadAssignment);
        Body.WideButton("PROFILES", new(0.75f, 0.2f, 0.96f, 0.28f), navigation.ShowDirectGamepadProfiles);
        Body.NoteStrip(Note, 15, Muted, new(0.04f, 0.105f, 0.96f, 0.17f));
    }

    /// <summary>
    /// The text is built anew on each call and nothing is kept between calls, so a gamepad that
    /// drops out turns the card to the other text at the next refresh.
    /// </summary>
    public override void Refresh() => _statusText.Content = _source.HasGamepad ? BuildDirectGamepadOverviewText() : BuildNotConnectedText();

    /// <summary>
    /// Adds a plain "s" for anything but one: 1 gives "1 profile", 0 gives "0 profiles". A noun
    /// with another plural form does not fit here.
    /// </summary>
    private static string Count(int count, string noun) => count == 1 ? $"1 {noun}" : $"{count} {noun}s";

    /// <summary>
    /// The device count is still read from the source, while the fields that would describe a
    /// current gamepad show a dash.
    /// </summary>
    private string BuildNotConnectedText() => $"""
        {Warning("● NOT CONNECTED")}

        {Caption("Controller")}
        —

        {Caption("Connected devices")}
        {_source.ConnectedGamepadCount}

        {Caption("Active profile")}
        —

        {Caption("Assignment")}
        —

        {Caption("Calibration")}
        —
        """;

    /// <summary>
    /// Device and profile names and the storage labels pass through Literal before they are set
    /// between markup tags; do the same for a name added here.
    /// </summary>
    private string BuildDirectGamepadOverviewText()
    {
        var overview = $"""
            {Success("●  CONNECTED / READY")}

            {Caption("Controller")}
            <b>{Literal(_source.DeviceDisplayName)}</b>
            {Caption($"{_source.ActiveDeviceSlotLabel} • {Count(_source.ConnectedGamepadCount, "connected device")}")}

            {Caption("Active profile")}
            <b>{Literal(_source.ActiveProfileName)}  •  {Count(_source.ProfileCount, "profile")}</b>

            {Caption("Assignment")}
            <b>{Literal(_source.AssignmentStorageLabel)}</b>

            {Caption("Calibration")}
            <b>{Literal(_source.CalibrationStorageLabel)}</b>
            """;
        // Appended separately from the unsaved warning below, so both can show at once, this one
        // first.
        if (_source.ProfilesUnread)
        {
            overview += $"\n\n{Warning("● STORED PROFILES NOT READ YET")}";
        }

        // One line covers both flags: a changed assignment alone, or a changed calibration alone,
        // is enough to show it.
        return _source.MappingDirty || _source.CalibrationDirty ? $"{overview}\n\n{Warning("● UNSAVED CHANGES")}" : overview;
    }
}

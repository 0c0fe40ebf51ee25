/*
 * Shows the profiles of the connected gamepad beside the details of the highlighted one, and turns
 * button presses into calls on the gamepad source. The highlighted row and the active profile are
 * separate: PREV and NEXT move only the row, while the edit and output buttons first make that
 * row's profile active and open their page only if that succeeds. After switching, saving or
 * duplicating, the highlight moves to the profile concerned and the source's status message is
 * reported. Refresh clamps the row before it builds the status and the list, so changes in the
 * number of profiles are caught there.
 */
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>Lists, switches, creates, renames and deletes the profiles of the direct gamepad.</summary>
internal sealed class DirectGamepadProfilesPage : PageView
{
    private const string Note =
        "A profile is a complete Direct Gamepad preset. Set it active to load its assignment and calibration together.";

    private readonly TarvixDirectGamepadSource _source;
    private readonly DirectGamepadNavigation _navigation;
    private readonly ProfileNameEditor _nameEditor;
    /// <summary>
    /// Taken from the navigation object and not created here, so other holders of that object share
    /// the same highlighted row.
    /// </summary>
    private readonly ListCursor _row;
    private readonly LiveText _listText;
    private readonly LiveText _statusText;
    private readonly NoticeText _outcomeText;

    public DirectGamepadProfilesPage(
        PageSite site, TarvixDirectGamepadSource source, DirectGamepadNavigation navigation, ProfileNameEditor nameEditor)
        : base(site, Page.DirectGamepadProfiles, "DIRECT GAMEPAD PROFILES", RefreshPace.Passive, viewLabel: "DIRECT PROFILES")
    {
        (_source, _navigation, _nameEditor, _row) = (source, navigation, nameEditor, navigation.ProfileRow);

        Body.Title("DIRECT GAMEPAD — PROFILES", right: 0.72f);
        Body.Subtitle("Complete controller presets: Assignment + Calibration + Deadzone + Reverse + Curves", right: 0.79f, fontSize: 19);
        BackAndRecenter(navigation.ReturnFromDirectGamepadProfiles);

        var list = Body.FramedCard("Direct Profiles List", new(0.04f, 0.285f, 0.44f, 0.77f));
        list.CardHeader("▱   PROFILES", 22, new(0.05f, 0.84f, 0.95f, 0.97f));
        _listText = list.CreateLiveText("Direct Profiles List Text", 17, Navy, new(0.06f, 0.18f, 0.94f, 0.84f));
        list.SmallButton("PREV", new(0.06f, 0.04f, 0.35f, 0.15f), DirectProfilePrevious);
        list.SmallButton("NEXT", new(0.38f, 0.04f, 0.67f, 0.15f), DirectProfileNext);

        var card = Body.FramedCard("Direct Profiles Status", new(0.455f, 0.285f, 0.96f, 0.77f));
        card.CardHeader("SELECTED PROFILE", 22, new(0.04f, 0.84f, 0.96f, 0.97f));
        // Clear of the buttons below by more than a descender, which the text's rectangle does not hold.
        _statusText = card.CreateLiveText("Direct Profiles Status Text", 17, Navy, new(0.05f, 0.25f, 0.95f, 0.84f));
        card.WideButton("SET ACTIVE", new(0.04f, 0.12f, 0.31f, 0.22f), DirectProfileSetActive);
        card.WideButton("EDIT ASSIGNMENT", new(0.33f, 0.12f, 0.64f, 0.22f), DirectProfileEditAssignment);
        card.WideButton("EDIT CALIBRATION", new(0.66f, 0.12f, 0.96f, 0.22f), DirectProfileEditCalibration);
        card.WideButton("VIEW OUTPUT", new(0.04f, 0.02f, 0.31f, 0.1f), DirectProfileViewOutput);

        // The outcomes have a place of their own beside VIEW OUTPUT, clear of the buttons and the card's edge: a long one
        // neither pushes the status into the buttons nor shrinks it.
        var outcome = card.CreateLiveText("Direct Profiles Outcome Text", 15, Navy, new(0.33f, 0.018f, 0.96f, 0.102f), MiddleLeft);
        // BuildOutcome gives at most two messages, one from the source and one from the context,
        // hence two lines.
        _outcomeText = new NoticeText(outcome, lines: 2);

        Body.WideButton("CREATE", new(0.04f, 0.19f, 0.2f, 0.26f), DirectProfileCreate);
        Body.WideButton("DUPLICATE", new(0.21f, 0.19f, 0.38f, 0.26f), DirectProfileDuplicate);
        Body.WideButton("RENAME", new(0.39f, 0.19f, 0.54f, 0.26f), DirectProfileRename);
        Body.DestructiveButton("DELETE", new(0.55f, 0.19f, 0.72f, 0.26f), DirectProfileDelete);
        Body.WideButton("SAVE ACTIVE PROFILE", new(0.73f, 0.19f, 0.96f, 0.26f), DirectProfileSaveActive);
        Body.NoteStrip(Note, 15, Muted, new(0.04f, 0.1f, 0.96f, 0.165f));
    }

    /// <summary>
    /// With no profiles the count is 0, so even row 0 is not valid and the actions that test this
    /// do nothing to the source.
    /// </summary>
    private bool IsRowValid => _row.Index < _source.ProfileCount;

    public override void Refresh()
    {
        if (_source.HasGamepad)
        {
            // Only here, so that the highlight stays on its profile while a gamepad drops out for a moment.
            var row = _row.Clamp();
            _statusText.Content = BuildStatus(row);
            _outcomeText.Show(BuildOutcome());
            ShowList(row);
        }
        else
        {
            _statusText.Content = Warning("NO STANDARD GAMEPAD DETECTED")
                + "\n\nPair/connect a Bluetooth gamepad first. Profiles are stored per detected controller.";
            _outcomeText.Show(null);
            _listText.Content = "<b>PROFILES FOR THIS CONTROLLER</b>\n\n—";
        }
    }

    /// <summary>The source's summary is a heading, a blank line and one line per profile; a long one is shown in part.</summary>
    private void ShowList(int row)
    {
        var summary = _source.BuildProfilesSummary(row);
        // Splitting "Heading\n\nA\nB\n" gives "Heading", "", "A", "B" and "", so the profiles are
        // A and B. The last empty entry comes from the closing line break; a summary without it,
        // or without the blank second line, does not match and is shown whole below.
        if (summary.Split('\n') is [var heading, "", .. var profiles, ""])
        {
            // The row is passed along so that the window can be chosen around it; it has to count
            // profiles from 0, without the heading lines.
            ListWindow.Show(_listText, $"{heading}\n\n", profiles, row);
        }
        else
        {
            _listText.Content = summary;
        }
    }

    private string BuildStatus(int row)
    {
        // Without the stored profiles, the list is what this session made; it gives way to them once they can be read.
        var count = _source.ProfilesUnread
            ? $"{Warning("STORED PROFILES NOT READ YET")} — {_source.ProfileCount} in memory only, tried again every second"
            : $"Profiles stored for this controller: <b>{_source.ProfileCount}</b>";
        var status = $"""
            {Success("GAMEPAD DETECTED")} — <b>{Literal(_source.DeviceDisplayName)}</b>
            {Literal(_source.DeviceIdentitySummary)}

            Active profile: {Accent(Literal(_source.ActiveProfileName))}
            {count}

            {_source.GetProfileDetail(row)}
            """;
        // A profile holds assignment and calibration together, so unsaved changes in either one
        // bring up the advice.
        if (_source.MappingDirty || _source.CalibrationDirty)
        {
            status += $"\n\n{Warning("UNSAVED CHANGES")}\n"
                + "Save the active profile or save/reload Assignment/Calibration before switching profiles.";
        }

        return status;
    }

    /// <summary>
    /// Joins the source's message and the context's, in that order, and gives an empty text when
    /// both are blank.
    /// </summary>
    private string BuildOutcome()
    {
        List<string> outcomes = [];
        if (!string.IsNullOrWhiteSpace(_source.StatusMessage))
        {
            outcomes.Add(Remark(Literal(_source.StatusMessage)));
        }

        // The page itself copies the source's message into ActionMessage when it switches profiles
        // for an edit, so without the comparison the same sentence would appear twice.
        if (!string.IsNullOrWhiteSpace(Context.ActionMessage) && Context.ActionMessage != _source.StatusMessage)
        {
            outcomes.Add(Remark(Literal(Context.ActionMessage)));
        }

        return string.Join('\n', outcomes);
    }

    private void DirectProfilePrevious() => StepRow(-1);

    private void DirectProfileNext() => StepRow(+1);

    private void StepRow(int direction)
    {
        // Nothing is reported when Step returns false. The name is read after the step, so the
        // message tells the newly selected profile.
        if (_row.Step(direction))
        {
            Context.Report($"Selected profile {_source.GetProfileName(_row.Index)}.");
        }
    }

    private void DirectProfileSetActive()
    {
        _source.SetActiveProfile(_row.Index);
        // Asks the source which profile is active now instead of trusting the requested row: if
        // row 2 was asked for but profile 0 is still active, the highlight goes back to 0.
        HighlightAndReport(_source.ActiveProfileIndex);
    }

    private void DirectProfileSaveActive()
    {
        _source.SaveActiveProfile();
        // Saving concerns the active profile, which need not be the highlighted one, so the
        // highlight is moved to it.
        HighlightAndReport(_source.ActiveProfileIndex);
    }

    /// <summary>
    /// The index that DuplicateProfile returns becomes the highlighted row.
    /// </summary>
    private void DirectProfileDuplicate() => HighlightAndReport(_source.DuplicateProfile(_row.Index, ""));

    /// <summary>
    /// The cursor is left where it is. Deleting row 3 of four leaves it past the end until the next
    /// Refresh clamps it.
    /// </summary>
    private void DirectProfileDelete()
    {
        _source.DeleteProfile(_row.Index);
        // The message is read when the callback runs, not when it is handed over, so a call after
        // the save reports what the source says by then.
        _source.WhenSaved.NowAndWhenSaved(() => Context.Report(_source.StatusMessage));
    }

    private void DirectProfileCreate()
    {
        // Checked before the name editor opens, so nobody types a name that has no controller to
        // belong to.
        if (!_source.HasGamepad)
        {
            Context.Report("Pair/connect a Direct Gamepad first.");
            return;
        }

        _nameEditor.ShowDirectProfileNameEditor(create: true, _source.SuggestNewProfileName(), name =>
        {
            var created = _source.CreateProfile(name);
            _row.MoveTo(created);
            // Tells the editor whether a profile was made: a negative index from CreateProfile
            // counts as a failure.
            return created >= 0;
        });
    }

    private void DirectProfileRename()
    {
        if (IsRowValid)
        {
            // Held in a local so that the new name goes to the profile for which the editor was
            // opened, even if the shared cursor has moved by the time the name is confirmed.
            var row = _row.Index;
            _nameEditor.ShowDirectProfileNameEditor(create: false, _source.GetProfileName(row), name => _source.RenameProfile(row, name));
        }
    }

    private void DirectProfileEditAssignment() => WithSelectedProfileActive(_navigation.ShowDirectGamepadAssignment);

    private void DirectProfileEditCalibration() => WithSelectedProfileActive(_navigation.ShowDirectGamepadTest);

    private void DirectProfileViewOutput() => WithSelectedProfileActive(_navigation.ShowDirectGamepad);

    /// <summary>
    /// The test page works on the active profile, so opening it while another row is highlighted
    /// would change a different profile from the one selected here.
    /// </summary>
    private void WithSelectedProfileActive(Action showPage)
    {
        if (EnsureSelectedDirectProfileActive())
        {
            showPage();
        }
        else
        {
            // The failing paths only assign ActionMessage, so the page is refreshed here to make
            // the reason visible.
            Context.RefreshUi();
        }
    }

    private bool EnsureSelectedDirectProfileActive()
    {
        if (!IsRowValid)
        {
            Context.ActionMessage = "Select a valid Direct Gamepad profile first.";
            return false;
        }

        // No switch is requested for a profile that is already active, so its unsaved changes do
        // not stand in the way of opening an editor.
        if (_source.IsProfileActive(_row.Index))
        {
            return true;
        }

        var switched = _source.SetActiveProfile(_row.Index);
        // Passed on after success and failure alike; only the returned value decides whether the
        // page opens.
        _source.WhenSaved.NowAndWhenSaved(() => Context.ActionMessage = _source.StatusMessage);
        return switched;
    }

    /// <summary>
    /// The common ending of switching, saving and duplicating: the row moves first, so that the
    /// page drawn with the message already has the right highlight.
    /// </summary>
    private void HighlightAndReport(int row)
    {
        _row.MoveTo(row);
        _source.WhenSaved.NowAndWhenSaved(() => Context.Report(_source.StatusMessage));
    }
}

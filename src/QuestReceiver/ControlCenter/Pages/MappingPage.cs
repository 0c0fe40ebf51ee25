using System.Numerics;
using System.Text;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>Shows the profile's bindings and gives each logical axis its source axis.</summary>
internal sealed class MappingPage : PageView
{
    private const int ListedButtons = 16;

    /// <summary>Where the columns of bindings end at the top of the card, below the profile.</summary>
    private const float ColumnsTop = 0.84f;

    /// <summary>The space between two columns.</summary>
    private const float Gutter = 12f;

    private const string NoAxes = "No live axes are available for mapping yet.";
    private const string SyncNotStarted = "Input mapping is active locally, but S3 PROFILE SYNC could not start.";
    private const string Subtitle = "Shared logical profile • axes, buttons and HAT bindings used by Wi-Fi Native and Bluetooth Gamepad";

    private static readonly Vector2 Margin = new(30f, 24f);

    private static readonly SaveMessages Saved = new(
        SavedAndSyncing: "Input mapping saved locally. Verifying the complete S3 profile readback...",
        SavedOnly: SyncNotStarted,
        SyncingOnly: "Input mapping is active. Verifying S3 profile readback; "
            + "USB identity is not available yet, so no per-controller Quest file was written.",
        Neither: SyncNotStarted);

    private readonly TarvixInput _input;
    private readonly ProfileSync _sync;
    private readonly SharedTuning _tuning;
    private readonly ListCursor _editAxis;
    private readonly LiveText _statusText;
    private readonly LiveText _axesText;
    private readonly LiveText _buttonsText;
    private readonly LiveText _hatsText;

    public MappingPage(PageSite site, TarvixInput input, ControllerSetupFlow setup, SharedTuning tuning, ProfileSync sync)
        : base(site, Page.Mapping, "MAPPING", RefreshPace.Relaxed, viewLabel: "INPUT MAPPING")
    {
        (_input, _sync, _tuning) = (input, sync, tuning);
        _editAxis = new ListCursor(() => input.Profile.Axes.Length);

        Body.Title("INPUT MAPPING", right: 0.72f);
        Body.Subtitle(Subtitle, right: 0.8f, fontSize: 19);
        BackAndRecenter(setup.ReturnFromControllerSetup);
        // A profile's bindings are too many for one column, but the card is wide: the profile stands across the top,
        // and the bindings below it in three columns.
        var card = Body.FramedCard("Mapping", new(0.04f, 0.3f, 0.96f, 0.77f));
        _statusText = card.CreateLiveText("Mapping Text", 18, Navy, Column(0f, 1f, ColumnsTop, 1f));
        _axesText = card.CreateLiveText("Mapping Axes Text", 18, Navy, Column(0f, 0.3f, 0f, ColumnsTop));
        _buttonsText = card.CreateLiveText("Mapping Buttons Text", 18, Navy, Column(0.3f, 0.6f, 0f, ColumnsTop));
        // The widest column also takes the outcome of the last action.
        _hatsText = card.CreateLiveText("Mapping Hats Text", 18, Navy, Column(0.6f, 1f, 0f, ColumnsTop));

        Body.WideButton("PREV AXIS", new(0.04f, 0.215f, 0.2f, 0.28f), PreviousMappingAxis);
        Body.WideButton("SOURCE −", new(0.215f, 0.215f, 0.375f, 0.28f), MappingSourceMinus);
        Body.WideButton("SOURCE +", new(0.39f, 0.215f, 0.55f, 0.28f), MappingSourcePlus);
        Body.WideButton("NEXT AXIS", new(0.565f, 0.215f, 0.725f, 0.28f), NextMappingAxis);
        Body.WideButton("SAVE + SYNC", new(0.74f, 0.215f, 0.96f, 0.28f), SaveMapping);
        Body.WideButton("AUTO PROFILE", new(0.04f, 0.115f, 0.49f, 0.18f), UseAutomaticProfile);
        Body.WideButton("RELOAD SAVED", new(0.51f, 0.115f, 0.96f, 0.18f), tuning.ReloadSavedMapping);
    }

    public override void Refresh()
    {
        _input.EnsureEditableProfileFromLiveData();
        var profile = _input.Profile;
        _statusText.Content = "<b>ACTIVE LOGICAL INPUT MAPPING</b>"
            + (_tuning.StoredProfileNotice is { } notice ? $"   •   {notice}\n" : "\n")
            + $"Profile: {Literal(_input.ProfileName)}    Match: {_input.ProfileMatchKind}    Override: {_input.OverrideStatus}";

        var text = new StringBuilder(capacity: 1400);
        AddSection("AXES", profile.Axes.Length == 0 ? "Generic index map — A0..An pass through by source index." : null);
        // A profile that a game hands over may have gaps in its lists: they bind nothing, so they show nothing.
        foreach (var (position, axis) in profile.Axes.Index())
        {
            if (axis is null)
            {
                continue;
            }

            var line = Describe(axis.name, 'A', axis.index);
            AddLine(position == _editAxis.Index ? Accent($"▶ {line}") : line);
        }

        _axesText.Content = TakeText();
        AddSection("BUTTONS", profile.Buttons.Length == 0 ? "Generic index map — buttons pass through by source index." : null);
        foreach (var button in profile.Buttons.Take(ListedButtons).OfType<TarvixInputProfile.ButtonBinding>())
        {
            AddLine(Describe(button.name, 'B', button.index));
        }

        _buttonsText.Content = TakeText();
        if (profile.Hats.Length > 0)
        {
            AddSection("HATS", null);
            foreach (var hat in profile.Hats.OfType<TarvixInputProfile.HatBinding>())
            {
                AddLine(Describe(hat.name, 'H', hat.index));
            }
        }

        if (!string.IsNullOrWhiteSpace(Context.ActionMessage))
        {
            text.Append(text.Length > 0 ? "\n" : "").Append(Remark(Literal(Context.ActionMessage)));
        }

        _hatsText.Content = TakeText();

        void AddLine(string line) => text.Append(line).Append('\n');

        void AddSection(string heading, string? note) => AddLine(note is null ? $"<b>{heading}</b>" : $"<b>{heading}</b>\n{note}");

        string TakeText()
        {
            var taken = text.ToString();
            text.Clear();
            return taken;
        }

        static string Describe(string? name, char kind, int source) => $"{Literal(name)}  ←  source {kind}{source}";
    }

    /// <summary>A part of the card within its margins.</summary>
    private static Placement Column(float left, float right, float bottom, float top) => new(left, bottom, right, top)
    {
        OffsetMin = new(left == 0f ? Margin.X : Gutter, bottom == 0f ? Margin.Y : 0f),
        OffsetMax = new(right == 1f ? -Margin.X : 0f, top == 1f ? -Margin.Y : 0f),
    };

    private void PreviousMappingAxis() => StepMappingAxis(-1);

    private void NextMappingAxis() => StepMappingAxis(+1);

    private void MappingSourceMinus() => ChangeMappingSource(-1);

    private void MappingSourcePlus() => ChangeMappingSource(+1);

    private void StepMappingAxis(int direction)
    {
        _input.EnsureEditableProfileFromLiveData();
        Context.Report(_editAxis.Step(direction) ? Context.ActionMessage : NoAxes);
    }

    private void ChangeMappingSource(int delta)
    {
        _input.EnsureEditableProfileFromLiveData();
        var sources = _input.AxisCount;
        if (_input.Profile.Axes.Length == 0 || sources <= 0)
        {
            Context.Report(NoAxes);
            return;
        }

        // A gap in the list has no source to change.
        if (_input.Profile.Axes[_editAxis.Clamp()] is { } binding
            && (sources + binding.index + delta) % sources is var source
            && _input.SetAxisBinding(_editAxis.Index, binding.name, source))
        {
            Context.ActionMessage = $"{binding.name} mapped to source A{source}. Save + Sync when finished.";
        }

        Context.RefreshUi();
    }

    private void SaveMapping()
    {
        if (_input.EnsureEditableProfileFromLiveData())
        {
            _sync.SaveAndPush(Saved);
        }
        else
        {
            Context.Report("No live controller data is available yet, so Mapping was not changed or synchronized.");
        }
    }

    private void UseAutomaticProfile()
    {
        _input.UseAutomaticProfileSelection();
        Context.Report(_input.EnsureEditableProfileFromLiveData()
            ? "Automatic profile selection refreshed. Live editable bindings are available."
            : "Automatic hardware profile selection restored.");
    }
}

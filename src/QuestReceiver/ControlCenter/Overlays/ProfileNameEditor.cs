/*
 * Shows a modal on-screen keyboard and hands the typed name to a callback that the caller
 * supplies. ShowDirectProfileNameEditor opens an edit tied to the active gamepad, the keys change
 * the name through SetName, and OK or CANCEL ends the edit through Close. A refused name leaves
 * the editor open for another try. CancelIfGamepadChanged has to be called regularly while the
 * editor is open, as it drops an edit whose gamepad has gone and replaces an outdated hint.
 */
using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Markup;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>The floating keyboard on which a Direct Gamepad profile gets its name.</summary>
internal sealed class ProfileNameEditor
{
    /// <summary>
    /// Counted in UTF-16 code units, as string length is, so a character made of a surrogate pair
    /// uses two of the 24.
    /// </summary>
    private const int MaxLength = 24;
    private const float KeyGap = 0.008f;
    private const float KeyHeight = 0.09f;

    private readonly IPageContext _context;
    private readonly UiTargets _targets;
    private readonly PanelMover _mover;
    private readonly TarvixDirectGamepadSource _source;
    private readonly SceneObject _root;
    private readonly Text _titleText;
    private readonly Text _valueText;
    private readonly LiveText _hintText;

    /// <summary>
    /// Null while the editor is closed. The callback and the gamepad to compare with live here, so
    /// clearing it ends the edit.
    /// </summary>
    private Edit? _edit;
    private string _name = "";
    private bool _lowercase;

    // The hint says that the stored profiles could not be read, which must not outlast their arrival.
    private bool _hintIsUnreadRefusal;

    public ProfileNameEditor(Area canvas, IPageContext context, UiTargets targets, PanelMover mover, TarvixDirectGamepadSource source)
    {
        (_context, _targets, _mover, _source) = (context, targets, mover, source);
        _root = canvas.AsHiddenRoot().Root;
        targets.AddModal(_root);

        const string moveHint = "<b>GRIP ANYWHERE ON THIS KEYBOARD TO MOVE IT</b>   •   B / Y RECENTER";
        var card = canvas.CreateImage("Direct Profile Keyboard Border", CardBorder, Placement.Fill)
            .CreateImage("Direct Profile Keyboard Card", Color.White, Placement.Inset(5f, 5f));
        _titleText = card.CreateText("Direct Profile Name Title", "", 28, Navy, new(0.03f, 0.885f, 0.97f, 0.98f), MiddleCenter);
        card.CreateText("Direct Profile Keyboard Move Hint", moveHint, 14, Muted, new(0.03f, 0.835f, 0.97f, 0.885f), MiddleCenter);
        _valueText = card.CreateImage("Direct Profile Name Value Border", CardBorder, new(0.06f, 0.705f, 0.94f, 0.825f))
            .CreateImage("Direct Profile Name Value", Background, Placement.Inset(3f, 3f))
            .CreateText("Direct Profile Name Value Text", "", 25, Navy, Placement.Inset(16f, 4f), MiddleCenter);
        _hintText = card.CreateLiveText("Direct Profile Name Hint", 15, Muted, new(0.05f, 0.655f, 0.95f, 0.7f), MiddleCenter);

        BuildCharacterKeys(card, "1234567890", bottom: 0.535f, left: 0.05f, width: 0.9f);
        BuildCharacterKeys(card, "QWERTYUIOP", bottom: 0.415f, left: 0.05f, width: 0.9f);
        BuildCharacterKeys(card, "ASDFGHJKL", bottom: 0.295f, left: 0.09f, width: 0.82f);
        BuildCharacterKeys(card, "ZXCVBNM-_", bottom: 0.175f, left: 0.09f, width: 0.82f);
        BuildKey(card, "Aa", new(0.05f, 0.045f, 0.14f, 0.135f), DirectProfileNameToggleCase);
        BuildKey(card, "SPACE", new(0.15f, 0.045f, 0.36f, 0.135f), () => DirectProfileNameAppend(' '));
        BuildKey(card, "BACKSPACE", new(0.37f, 0.045f, 0.52f, 0.135f), DirectProfileNameBackspace);
        BuildKey(card, "CLEAR", new(0.53f, 0.045f, 0.63f, 0.135f), DirectProfileNameClear);
        BuildKey(card, "CANCEL", new(0.64f, 0.045f, 0.77f, 0.135f), DirectProfileNameCancel, warning: true);
        BuildKey(card, "OK", new(0.78f, 0.045f, 0.95f, 0.135f), DirectProfileNameConfirm);
    }

    /// <param name="create">Whether the name is for a new profile.</param>
    /// <param name="store">Stores the typed name and tells whether the source took it.</param>
    public void ShowDirectProfileNameEditor(bool create, string initialText, Func<string, bool> store)
    {
        // Captures the gamepad and its key at opening, which CancelIfGamepadChanged later compares
        // with the active ones.
        _edit = new Edit(create, store, _source.ActiveGamepad, _source.ActivePersistentDeviceKey);
        _lowercase = false;
        _titleText.Content = create ? "<b>CREATE DIRECT GAMEPAD PROFILE</b>" : "<b>RENAME DIRECT GAMEPAD PROFILE</b>";
        SetHint($"Use either Quest controller to type. Maximum {MaxLength} characters.");

        var name = initialText.Trim();
        // The cut falls at 24 units, or at 23 if it would split a surrogate pair. The second trim
        // is needed because the cut may leave a space at the end.
        SetName(name.Length > MaxLength ? name[..WholeCharacters(name, MaxLength)].Trim() : name);

        _mover.CancelPanelMove();
        _targets.ClearHover();
        _root.IsActive = true;
    }

    /// <summary>
    /// Profiles belong to a gamepad, so a name meant for one must never reach the profiles of the next. A refusal because the
    /// stored profiles could not be read gives way once they can.
    /// </summary>
    public void CancelIfGamepadChanged()
    {
        // A difference in either the gamepad or its key is enough to cancel. With no open edit
        // this test is false.
        if (_edit is { } edit && (edit.Gamepad != _source.ActiveGamepad || edit.DeviceKey != _source.ActivePersistentDeviceKey))
        {
            DirectProfileNameCancel();
        }
        else if (_hintIsUnreadRefusal && !_source.ProfilesUnread)
        {
            // SetHint also resets the refusal flag, so this replacement happens once and does not
            // overwrite later hints.
            SetHint("Stored profiles can be read now. Choose OK to store the name.");
        }
    }

    /// <summary>
    /// Labels of up to five characters, such as SPACE, get size 20; longer ones, such as CANCEL,
    /// get 15 to fit their keys.
    /// </summary>
    private static void BuildKey(Area card, string label, Placement placement, Action activate, bool warning = false) =>
        card.Button(label, label.Length <= 5 ? 20 : 15, placement, warning ? TargetColors.Destructive : TargetColors.Action, activate);

    private void BuildCharacterKeys(Area card, string characters, float bottom, float left, float width)
    {
        // The gaps are taken off the row before it is divided. Ten keys in a width of 0.9 leave
        // 0.9 − 9 × 0.008 = 0.828, so each is 0.0828 wide; from left 0.05 the second key starts at
        // 0.1408 and the last ends at 0.95.
        var keyWidth = (width - (characters.Length - 1) * KeyGap) / characters.Length;
        foreach (var (column, character) in characters.Index())
        {
            var x = left + (keyWidth + KeyGap) * column;
            // The loop variable is new in each iteration, so each key's action keeps its own
            // character.
            BuildKey(card, $"{character}", new(x, bottom, x + keyWidth, bottom + KeyHeight), () => DirectProfileNameAppend(character));
        }
    }

    private void DirectProfileNameAppend(char character)
    {
        // At the maximum length a key press is ignored, and the name stays as it is.
        if (_name.Length < MaxLength)
        {
            // The rows are laid out in capitals, so only lower case needs converting. Digits,
            // space, hyphen and underscore come out the same in both cases.
            SetName(_name + (_lowercase ? char.ToLowerInvariant(character) : character));
        }
    }

    /// <summary>
    /// On an empty name the length passed is −1, which yields 0 and keeps it empty. For a letter
    /// followed by a surrogate pair, three units long, a cut at 2 would split the pair, so 1 is
    /// kept and the whole pair goes.
    /// </summary>
    private void DirectProfileNameBackspace() => SetName(_name[..WholeCharacters(_name, _name.Length - 1)]);

    private void DirectProfileNameClear() => SetName("");

    private void DirectProfileNameToggleCase()
    {
        _lowercase = !_lowercase;
        // The name is unchanged; setting it again redraws the line that shows the case. Letters
        // typed earlier keep theirs.
        SetName(_name);
    }

    private void DirectProfileNameCancel()
    {
        // Has to be read before Close, which clears the edit and with it the knowledge of whether
        // a profile was being created.
        var message = _edit is { Create: true } ? "Profile creation cancelled." : "Profile rename cancelled.";
        Close();
        _context.Report(message);
    }

    private void DirectProfileNameConfirm()
    {
        // The gamepad may have changed in this very frame, after the shell last looked.
        CancelIfGamepadChanged();
        // The check just made may have cancelled the edit, and then the name must not be stored.
        if (_edit is not { } edit)
        {
            return;
        }

        if (string.IsNullOrWhiteSpace(_name))
        {
            SetHint("<color=#C86A00><b>Name cannot be empty.</b></color> Enter a profile name, then choose OK.");
        }
        else if (edit.Store(_name.Trim()))
        {
            Close();
            // The status is read inside the callback, so the second report shows the text that
            // holds when the saves have ended, not the one from now.
            _source.WhenSaved.NowAndWhenSaved(() => _context.Report(_source.StatusMessage));
        }
        else
        {
            _context.ActionMessage = _source.StatusMessage;
            // The editor stays open with the typed name, so OK can be chosen again. The status
            // passes through Literal because the hint is markup, while the status line takes plain
            // text.
            SetHint($"<color=#C86A00><b>{Literal(_source.StatusMessage)}</b></color>", isUnreadRefusal: _source.ProfilesUnread);
        }
    }

    /// <summary>
    /// Text and flag change together, so that a hint of another kind also clears the mark of the
    /// unread refusal.
    /// </summary>
    private void SetHint(string content, bool isUnreadRefusal = false) =>
        (_hintText.Content, _hintIsUnreadRefusal) = (content, isUnreadRefusal);

    private void Close()
    {
        _edit = null;
        _root.IsActive = false;
        _targets.ClearHover();
    }

    /// <summary>
    /// How many code units of the text to keep, at most <paramref name="length"/>, so that no surrogate pair is split:
    /// half of one is no character.
    /// </summary>
    private static int WholeCharacters(string text, int length) =>
        length <= 0 ? 0
        : length < text.Length && char.IsHighSurrogate(text[length - 1]) && char.IsLowSurrogate(text[length]) ? length - 1
        : length;

    /// <summary>
    /// Every change of the name passes through here, which keeps the shown text and its count in
    /// step with it. An empty name shows a placeholder that is not part of the name, with the count
    /// at 0/24.
    /// </summary>
    private void SetName(string name)
    {
        _name = name;
        var shown = name.Length == 0 ? "<color=#8293A8>PROFILE NAME</color>" : Literal(name);
        _valueText.Content = $"<b>{shown}</b>\n<size=15>{name.Length}/{MaxLength}  •  CASE: {(_lowercase ? "lower" : "UPPER")}</size>";
    }

    /// <summary>What the open editor is for, and the gamepad that it was opened for.</summary>
    private sealed record Edit(bool Create, Func<string, bool> Store, Gamepad? Gamepad, string DeviceKey);
}

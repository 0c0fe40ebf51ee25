/*
 * Builds a hidden modal dialog over the canvas and quits the application when the user confirms.
 * ShowExitConfirmation reveals it, CANCEL hides it again, and EXIT stops the receiver before it
 * asks the system to quit. The constructor registers the root as a modal with the shared targets,
 * and showing or hiding it is only a matter of the root's active state.
 */
using Tarvix.Platform;
using static Tarvix.Platform.TextAlignment;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>Asks before the application quits.</summary>
internal sealed class ExitConfirmation
{
    private readonly UiTargets _targets;
    private readonly PanelMover _mover;
    private readonly TarvixQuestReceiver _receiver;
    private readonly IOperatingSystem _system;
    private readonly SceneObject _root;
    /// <summary>
    /// Set by the first confirmation and not reset, so a second press of EXIT does nothing and the
    /// dialog cannot be opened anew while the application shuts down.
    /// </summary>
    private bool _exitRequested;

    public ExitConfirmation(Area canvas, UiTargets targets, PanelMover mover, TarvixQuestReceiver receiver, IOperatingSystem system)
    {
        (_targets, _mover, _receiver, _system) = (targets, mover, receiver, system);

        var veil = canvas.CreateImage("Exit Confirmation Overlay", new Color(0.025f, 0.055f, 0.1f, 0.72f), Placement.Fill).AsHiddenRoot();
        var card = veil.CreateImage("Exit Confirmation Card Border", CardBorder, new(0.27f, 0.34f, 0.73f, 0.66f))
            .CreateImage("Exit Confirmation Card", Color.White, Placement.Inset(4f, 4f));
        card.CreateText("Exit Confirmation Title", "<b>Exit Tarvix Padmora?</b>", 32, Navy, new(0.06f, 0.57f, 0.94f, 0.9f), MiddleCenter);
        card.WideButton("CANCEL", new(0.08f, 0.14f, 0.46f, 0.4f), CancelExitConfirmation);
        card.DestructiveButton("EXIT", new(0.54f, 0.14f, 0.92f, 0.4f), ConfirmExitApplication);

        _root = veil.Root;
        targets.AddModal(_root);
    }

    public void ShowExitConfirmation()
    {
        if (!_exitRequested)
        {
            // Ends a panel move under way and drops the current hover, so that neither carries
            // over from the page into the dialog.
            _mover.CancelPanelMove();
            _targets.ClearHover();
            _root.IsActive = true;
        }
    }

    private void CancelExitConfirmation()
    {
        _root.IsActive = false;
        _targets.ClearHover();
    }

    private void ConfirmExitApplication()
    {
        if (_exitRequested)
        {
            return;
        }

        _mover.CancelPanelMove();
        _exitRequested = true;
        _targets.ClearHover();

        // Nothing is sent to the S3: it keeps its transport for the game that the user starts next.
        _receiver.AutoStart = false;
        // Comes after AutoStart is off, so that the receiver is not left stopped with its
        // automatic start still enabled.
        _receiver.StopReceiver();
        _system.Quit();
    }
}

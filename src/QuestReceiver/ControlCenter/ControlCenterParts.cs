/*
 * Wires up the control center's object graph in one constructor: first the two canvases and the
 * mover that places them, then the overlays, then the flows that do the work, and last the pages
 * that use them. Nearly everything is passed through constructors, so the order of the statements
 * is the order of dependencies. Pages share the same flow instances, which is how state such as
 * the monitor or the profile sync stays common to them. The objects needed from outside are
 * exposed as get-only properties, while helpers such as the setup flow live on only through the
 * objects that received them.
 */
using System.Numerics;
using Tarvix.Platform;
using static Tarvix.Quest.Palette;

namespace Tarvix.Quest;

/// <summary>Builds the canvases, flows and pages of the control center and hands each what it works with.</summary>
internal sealed class ControlCenterParts
{
    private static readonly Vector2 PanelSize = new(2048f, 1280f);
    private static readonly Vector2 KeyboardSize = new(1480f, 760f);

    /// <summary>
    /// The shell passes itself in, so its Scene, PanelDistanceMeters and CompanionWebsiteUrl must
    /// be ready before this runs; they are read here once.
    /// </summary>
    public ControlCenterParts(
        TarvixQuestProductShell shell, S3Link link, TarvixDirectGamepadSource source, TarvixControllerFinder finder, Camera camera)
    {
        var (scene, host, clock) = (shell.Scene, shell.Scene.Host, shell.Scene.Clock);
        // Flows and pages get the shell only as this interface, which keeps them from depending on
        // the rest of it.
        IPageContext context = shell;
        Link = link;

        Panel = Area.CreateCanvas(scene, "Tarvix Quest Control Center Canvas", PanelSize, sortingOrder: 100, Targets);
        // The higher sorting order, 120 against 100, puts the keyboard in front of the panel where
        // they overlap. Both canvases register with the same Targets.
        Keyboard = Area.CreateCanvas(scene, "Tarvix Direct Profile Keyboard Canvas", KeyboardSize, sortingOrder: 120, Targets);
        // Needs the rectangles of both canvases, so it comes after them and before the exit
        // dialog, name editor and pointer, which take it.
        Mover = new PanelMover(Panel.Rect, Keyboard.Rect, camera.Transform, shell.PanelDistanceMeters);
        Mover.RecenterUi();

        // Back to front.
        Panel.CreateImage("Background", Background, Placement.Fill);
        HeaderBar.BuildHeader(Panel);
        // The pages' area is created before the footer, message and exit dialog, so these lie in
        // front of whichever page is shown.
        var site = new PageSite(Panel.CreateArea("Pages", Placement.Fill), context);
        Footer = new FooterBar(Panel, link, source);
        S3Message = new S3MessageOverlay(Panel, clock);
        var exit = new ExitConfirmation(Panel, Targets, Mover, link.Receiver, host.OperatingSystem);
        NameEditor = new ProfileNameEditor(Keyboard, context, Targets, Mover, source);
        Pointer = new PanelPointer(Panel.Rect, Keyboard.Rect, context, Targets, Mover, finder);

        var monitor = Monitor = new BluetoothMonitor(new TarvixBluetoothDeviceSelection(host.Gamepads, host.Preferences));
        var sticks = Sticks = new StickReader(host.Preferences);
        // Takes the message overlay, so it follows S3Message; the transport, range capture and
        // tuning below in turn take this same sync.
        var sync = Sync = new ProfileSync(context, link, S3Message, host.Log);
        Saves = new SaveWatch(host.Preferences, link.Input);
        var handoff = new SettingsHandoff(context, host.OperatingSystem, host.Log);
        PacketRate = new PacketRateMeter(link.Receiver, clock);
        // Reads from the monitor and the packet meter, so both must exist by now.
        Passive = new PassiveSampler(monitor, PacketRate);
        Transport = new TransportFlows(context, link, sync, S3Message);
        RangeCapture = new RangeCaptureFlow(context, link, sync, clock);
        // Takes the handoff and the passive sampler, so it can't move above them.
        Resume = new SessionResume(context, clock, handoff, Passive, link.Coordinator, source, finder);
        var setup = new ControllerSetupFlow(context, link, Transport);
        // Works with the range capture that the calibration page also receives, so both act on one
        // capture.
        var tuning = new SharedTuning(context, link.Input, sync, RangeCapture);
        var directCalibration = new DirectAxisCalibration(context, source);
        var direct = new DirectGamepadNavigation(context, source, finder, Passive);

        PageView[] pages =
        [
            new HomePage(site, link, Transport, direct, exit, host.Preferences),
            new WiFiPage(site, link, Transport, setup, PacketRate),
            new ControllerSetupPage(site, setup),
            new CalibrationPage(site, link.Input, setup, tuning, RangeCapture),
            new MappingPage(site, link.Input, setup, tuning, sync),
            new GameGuidePage(site),
            new BluetoothPage(site, link, Transport, setup, monitor, sticks, handoff),
            new BluetoothDevicesPage(site, monitor, Passive),
            new ConnectionHealthPage(site, link, source),
            new CompanionGuidePage(site, shell.CompanionWebsiteUrl, host.OperatingSystem, host.Log),
            new BluetoothTestPage(site, link.Input, setup, tuning, monitor, sticks, handoff),
            new DirectGamepadPage(site, source, direct),
            new DirectGamepadTestPage(site, source, direct, directCalibration),
            new DirectGamepadAssignmentPage(site, source, direct),
            new DirectGamepadCalibrationPage(site, source, direct, directCalibration),
            new DirectGamepadProfilesPage(site, source, direct, NameEditor),
            new DirectGamepadDevicesPage(site, source, finder, direct, Passive, handoff),
        ];
        // Each view is keyed by the Page it reports. Two views with the same Page make
        // ToDictionary throw, so a new page needs a value of its own as well as an entry in the
        // list above.
        Pages = pages.ToDictionary(view => view.Page);
    }

    public S3Link Link { get; }

    /// <summary>
    /// The initializer runs before the constructor's body, so the canvases can already take it.
    /// </summary>
    public UiTargets Targets { get; } = new();

    public Area Panel { get; }

    public Area Keyboard { get; }

    public Dictionary<Page, PageView> Pages { get; }

    public FooterBar Footer { get; }

    public S3MessageOverlay S3Message { get; }

    public ProfileNameEditor NameEditor { get; }

    public PanelMover Mover { get; }

    public PanelPointer Pointer { get; }

    public PacketRateMeter PacketRate { get; }

    public BluetoothMonitor Monitor { get; }

    public StickReader Sticks { get; }

    public PassiveSampler Passive { get; }

    public TransportFlows Transport { get; }

    public RangeCaptureFlow RangeCapture { get; }

    public ProfileSync Sync { get; }

    public SaveWatch Saves { get; }

    public SessionResume Resume { get; }

    /// <summary>The readers of the preferences that the shell owns; the components follow the store's event themselves.</summary>
    public void TakeStoredPreferences()
    {
        // The constructor doesn't make these calls, so the owner has to, once the preferences can
        // be read.
        Monitor.Selection.TakeStoredChoice();
        // The Bluetooth pages hold this same reader, so they work with the mode taken here.
        Sticks.TakeStoredMode();
    }
}

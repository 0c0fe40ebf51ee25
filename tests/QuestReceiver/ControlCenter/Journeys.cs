using static Tarvix.Quest.TarvixQuestProductShell;

namespace Tarvix.Tests;

/// <summary>The first steps that many journeys share.</summary>
internal static class Journeys
{
    extension(HeadlessApp app)
    {
        public bool IsKeyboardOpen => app.Keyboard.Object.IsActive;

        /// <summary>From Home to the Wi-Fi page, with live input from a known controller.</summary>
        public void OpenWiFi()
        {
            app.Host.WaitUntil(() => app.Input.HasLiveAxisData && app.Input.CanPersistControllerProfile);
            app.Press("USE WI-FI");
            app.WaitForPage(Page.WiFi);
        }

        public void OpenBluetooth()
        {
            app.WaitForText("● S3 CONNECTED");
            app.Press("USE BLUETOOTH");
            app.WaitForPage(Page.Bluetooth);
        }

        public void WaitForPage(Page page) => app.Host.WaitUntil(() => app.Shell.VisiblePage == page, $"the page {page}");

        /// <summary>Lets everything that waits for a silent board give up soon, yet not before a slow frame has shown the wait.</summary>
        public void SilenceBoard()
        {
            app.Board.Faults.Silent = true;
            (app.Coordinator.ManagementAttempts, app.Coordinator.ManagementTimeoutMs) = (1, 250);
        }
    }
}

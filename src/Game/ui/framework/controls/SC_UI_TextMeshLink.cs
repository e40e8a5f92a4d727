/*
 * Turns a tap on a link inside a label into a call that opens the link's address. A click is
 * matched to a link index, the link's id is read as the address, and only an absolute http or
 * https address with a host reaches UrlOpener. By default that opener starts the platform's own
 * handler, and a failure to start is logged rather than thrown.
 */
using HorizonMiner.Engine.UI;

namespace HorizonMiner.Game;

/// <summary>A label whose &lt;link&gt; under a tap opens its address (web addresses only).</summary>
public class SC_UI_TextMeshLink : Behaviour, IPointerClickHandler
{
    [NonSerialized] public Label? TextMeshText;
    [NonSerialized] public object? mainCamera;
    [NonSerialized] private bool _started;

    /// <summary>Opens an address; the desktop hands it to the system browser. Replaceable for tests.</summary>
    public static Action<string> UrlOpener = OpenWithSystem;

    protected override void OnEnable()
    {
        if (_started) return;
        _started = true;
        TextMeshText = GetComponent<Label>();
        mainCamera = HorizonMiner.Engine.Rendering.Camera.Main;
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        // Covers a click that arrives before the first enable has found the label.
        TextMeshText ??= GetComponent<Label>();
        if (TextMeshText == null) return;
        int index = TextMeshText.FindIntersectingLink(eventData.Position);
        // A negative index means that the tap hit no link.
        if (index < 0) return;
        var url = TextMeshText.GetLinkId(index);
        // The opener passes the text to the system shell, which could also start files or other
        // programs, so anything but a web address stops here.
        if (!IsWebAddress(url))
        {
            Log.Warning("SC_UI_TextMeshLink: refused to open '" + url + "', only http and https addresses open");
            return;
        }
        UrlOpener(url);
    }

    public static bool IsWebAddress(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);

    private static void OpenWithSystem(string url)
    {
        if (Application.IsHeadless) { Log.Info("SC_UI_TextMeshLink: would open " + url); return; }
        try
        {
            // Windows resolves the address itself, which needs shell execution; the other systems
            // run a helper program that gets the address as its argument.
            var psi = new System.Diagnostics.ProcessStartInfo { FileName = OperatingSystem.IsWindows() ? url : OperatingSystem.IsMacOS() ? "open" : "xdg-open", UseShellExecute = OperatingSystem.IsWindows() };
            // ArgumentList passes the address as a single argument, so it needs no quoting.
            if (!OperatingSystem.IsWindows()) psi.ArgumentList.Add(url);
            // Dispose releases only the process handle; the started program keeps running.
            System.Diagnostics.Process.Start(psi)?.Dispose();
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Warning("SC_UI_TextMeshLink: cannot open " + url + ": " + ex.Message);
        }
    }
}

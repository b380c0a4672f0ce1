using System.Numerics;
using Korvane.Engine.UI;

namespace Korvane.Engine.Device;

/// <summary>
/// What the machine does for the game outside the window: the clipboard and the browser. The
/// executable gives the real ones; <see cref="HeadlessDeviceBackend"/> records the calls.
/// </summary>
public interface IDeviceBackend
{
    void SetClipboardText(string text);
    /// <summary>Hand an address to the system browser; only ever called with an address the rules allowed.</summary>
    void OpenUrl(string url);
}

/// <summary>Records what would have reached the machine: runs without a window and tests.</summary>
public sealed class HeadlessDeviceBackend : IDeviceBackend
{
    readonly List<string> opened = new();
    public string? Clipboard { get; private set; }
    public IReadOnlyList<string> OpenedUrls => opened;
    public void SetClipboardText(string text) => Clipboard = text;
    public void OpenUrl(string url) => opened.Add(url);
}

/// <summary>
/// Device services of a world. Sharing has no share sheet on the desktop: the text goes to the
/// clipboard and a notice on screen says so. Opening a page accepts only what the address rules
/// allow (https, and http where configured, on the configured hosts); anything else (files,
/// scripts, custom schemes, other hosts, bare words) is refused with one log line.
/// </summary>
public sealed class DeviceServices
{
    readonly World world;

    public IDeviceBackend Backend { get; set; }
    /// <summary>The last notice shown on screen ("" before any).</summary>
    public string LastNotice { get; private set; } = "";
    /// <summary>Seconds of real time a notice stays.</summary>
    public float NoticeSeconds { get; set; } = 2.5f;

    public const string SharedNotice = "Copied to the clipboard - paste it to share";

    DeviceServices(World world, IDeviceBackend backend) { this.world = world; Backend = backend; }

    /// <summary>The world's device services; until the executable installs its back end, a headless one.</summary>
    public static DeviceServices Of(World world)
    {
        var d = world.GetService<DeviceServices>();
        if (d != null) return d;
        d = new DeviceServices(world, new HeadlessDeviceBackend());
        world.SetService(d);
        return d;
    }

    public static void Install(World world, IDeviceBackend backend) => Of(world).Backend = backend;

    /// <summary>A development build: the game's testing switches apply. Off in every shipped run.</summary>
    public bool IsDevelopmentBuild { get; set; }

    /// <summary>The game asked to end; the window closes after the frame in which it asked.</summary>
    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        world.Log.Info("quit requested");
        QuitRequested = true;
    }

    /// <summary>Where the game may send the browser; the game's own configuration installs them (see <see cref="DefaultRules"/>).</summary>
    public AddressRules Rules
    {
        get => rules ??= DefaultRules?.Invoke(world) ?? AddressRules.AnyWebPage;
        set => rules = value;
    }
    AddressRules? rules;

    /// <summary>Gives a world its address rules on first use; the game sets it once as it loads.</summary>
    public static Func<World, AddressRules?>? DefaultRules { get; set; }

    /// <summary>Open a page in the browser when <see cref="Rules"/> allow it; false and one log line otherwise.</summary>
    public bool OpenUrl(string? url)
    {
        if (!Rules.Allows(url, out var address, out var why))
        {
            world.Log.Info($"not opened: '{AddressRules.Printable(url)}' {why}");
            return false;
        }
        Backend.OpenUrl(address);
        return true;
    }

    /// <summary>Open the store page of <paramref name="appId"/>: the configured store prefix and a checked app id.</summary>
    public bool OpenStorePage(string? appId)
    {
        if (!AddressRules.IsAppId(appId))
        {
            world.Log.Info($"not opened: '{AddressRules.Printable(appId)}' is not a store app id");
            return false;
        }
        if (string.IsNullOrEmpty(Rules.StorePrefix))
        {
            world.Log.Info("not opened: no store address is configured");
            return false;
        }
        return OpenUrl(Rules.StorePrefix + appId);
    }

    /// <summary>Share <paramref name="text"/>: it is copied to the clipboard and a notice says so. Title and subject head a share sheet, which the desktop has not.</summary>
    public void Share(string title, string subject, string text)
    {
        Backend.SetClipboardText(text ?? "");
        ShowNotice(SharedNotice);
    }

    /// <summary>A short line at the bottom of the screen for a few seconds of real time.</summary>
    public void ShowNotice(string text)
    {
        LastNotice = text;
        ScreenNotice.Show(world, text, NoticeSeconds);
    }
}

/// <summary>A one-line notice over everything, gone after its seconds of real time; a new notice replaces it.</summary>
public sealed class ScreenNotice : Component
{
    double until;

    internal static void Show(World world, string text, float seconds)
    {
        foreach (var old in world.FindObjectsOfType<ScreenNotice>()) Destroy(old.GameObject);
        var root = new GameObject("screen_notice");
        root.AddComponent<Canvas>().SortOrder = 1100;
        var notice = root.AddComponent<ScreenNotice>();
        notice.until = world.Time.RealtimeAsDouble + seconds;
        var box = new GameObject("box");
        box.Transform.SetParent(root.Transform, false);
        box.AddComponent<RectTransform>().At(new Vector2(0.5f, 0f), new Vector2(0, 60), new Vector2(760, 64), new Vector2(0.5f, 0f));
        box.AddComponent<Panel>().RaycastTarget = false;
        var line = new GameObject("text");
        line.Transform.SetParent(box.Transform, false);
        line.AddComponent<RectTransform>().Fill();
        var t = line.AddComponent<Text>();
        t.Value = text;
        t.FontSize = 26;
        t.Shadow = false;
        world.Attach(root);
    }

    protected internal override void Update()
    {
        if (World.Time.RealtimeAsDouble >= until) Destroy(GameObject);
    }
}

using Quillmoth.AgeGate;
using Quillmoth.AppStore;
using Quillmoth.Core;
using Tinker;

namespace Quillmoth.Linking;

/// <summary>A link's parts: the whole link, its command, its base and its named parameters.</summary>
public sealed class DeepLinksParameters : Dictionary<string, string>
{
    public DeepLinksParameters() : base(StringComparer.Ordinal) { }

    public string URL { get; set; } = "";
    public string Command { get; set; } = "";
    public string Base { get; set; } = "";
}

/// <summary>What a link asks the app to do.</summary>
public abstract class DeepLink
{
    protected DeepLinksParameters _params = new();

    public DeepLinksParameters Parameters => _params;

    public void SetParameters(DeepLinksParameters parameters) => _params = parameters;

    public virtual void Initialize() { }

    public abstract void Execute();

    /// <summary>Opens the native parental gate and runs the action only when a grown-up passed it.</summary>
    protected static void BehindGate(Action passed)
    {
        var gate = ServiceContainer.GetService<IAgeGateService>();
        if (gate == null || !gate.ShowAgeGate(result =>
            {
                if (string.Equals(result, DesktopAgeGateBridge.Passed, StringComparison.OrdinalIgnoreCase)) passed();
            }))
            Log.Warning("DeepLink: the parental gate could not be opened; nothing opened.");
    }
}

/// <summary>A link that could not be understood; running it only says so.</summary>
public sealed class InvalidDeepLink : DeepLink
{
    public override void Execute() => Log.Error("Invalid Deep Link - check logs for more details");
}

/// <summary>"showproduct": another app's store page, behind the gate.</summary>
public sealed class DeepLinkAppstore : DeepLink
{
    public override void Execute()
    {
        Log.Info("DeepLinkAppstore: DeepLinkAppstore Execute()");
        var appId = _params.Base;
        // The id goes into a store address: anything but a store id is refused before a grown-up is even asked.
        if (!AppStoreHandler.IsValidAppId(appId))
        {
            Log.Warning("DeepLinkAppstore: '" + Log.Printable(appId, 80) + "' is not a store app id; nothing opened.");
            return;
        }
        BehindGate(() => ServiceContainer.GetService<IAppStoreHandler>()?.OnOpenAppInStore(appId, true));
    }
}

/// <summary>"opengatedurl": a web page, its address percent-encoded in the base, behind the gate.</summary>
public sealed class DeepLinkOpenUrl : DeepLink
{
    public override void Execute()
    {
        Log.Info("DeepLinkOpenUrl: DeepLinkOpenUrl Execute()");
        if (!LinkText.TryDecode(_params.Base, out var address) || !IsWebAddress(address))
        {
            Log.Warning("DeepLinkOpenUrl: '" + Log.Printable(_params.Base, 80) + "' is not a web address; nothing opened.");
            return;
        }
        BehindGate(() => Url.Open(address));
    }

    /// <summary>Only http and https pages with a host: never files, scripts or other apps' schemes.</summary>
    public static bool IsWebAddress(string address) =>
        Url.IsAllowed(address, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;
}

using Tinker;

namespace Tamrix.IntegrationSDK;

/// <summary>
/// The licensor SDK's static root: its UI manager, localisation manager, configuration manager
/// and haptics bridge. The game only calls into it.
/// </summary>
/// <remarks>
/// The data managers come up on first use, so a sound or a text asked for early still works.
/// The UI manager draws over scenes and exists only once <see cref="Initialize"/> has run after the first scene.
/// </remarks>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2200)]
public static class TamrixRoot
{
    public const string NoUIManagerMessage =
        "This build does not use the built-in UIManager. You will need to make your own or initialize it from the SDK Container.";

    static UIManager? uiManager;
    static LocalizationManager? localizationManager;
    static ConfigurationManager? configurationManager;
    static TapticBridge? tapticBridge;

    public static bool IsInitialized => uiManager != null;

    /// <summary>Start hook, after the first scene has loaded. Calling it again does nothing.</summary>
    public static void Initialize()
    {
        if (IsInitialized) return;
        _ = LocalizationManager;
        _ = ConfigurationManager;
        _ = TapticBridge;
        uiManager = new UIManager();
        Log.Info("[Tamrix] SDK initialised, locale " + LocalizationManager.CurrentLocale.SiteCoreLocale);
    }

    /// <summary>The UI manager, or null (logged) before the SDK is initialised.</summary>
    public static UIManager? UIManager
    {
        get
        {
            if (uiManager == null) Log.Warning(NoUIManagerMessage);
            return uiManager;
        }
    }

    public static LocalizationManager LocalizationManager => localizationManager ??= LocalizationManager.Load();

    public static ConfigurationManager ConfigurationManager => configurationManager ??= ConfigurationManager.Load();

    public static TapticBridge TapticBridge => tapticBridge ??= new TapticBridge();

    internal static void Reset()
    {
        uiManager = null;
        localizationManager = null;
        configurationManager = null;
        tapticBridge = null;
    }
}

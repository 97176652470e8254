using System.Collections;
using Tinker;

namespace Quillmoth.InAppReview;

public interface IInAppReview
{
    void ShowInAppReview();
}

public interface IInAppReviewConfiguration
{
    string AppStoreId { get; set; }
}

/// <summary>The review settings asset.</summary>
public sealed class InAppReviewConfiguration : DataAsset, IInAppReviewConfiguration
{
    public string _appStoreId = "";

    public string AppStoreId
    {
        get => _appStoreId;
        set => _appStoreId = value ?? "";
    }
}

/// <summary>Session figures a rating prompt could go by; nothing provides them yet.</summary>
public interface IAppMetricsService
{
    int SessionCount { get; }
    float SessionDuration { get; }
    float TimeInApp { get; }
    float TimeSinceLastRateReqeustSeconds { get; }
    void ResetTimeInAppSinceLastRateRequest();
}

/// <summary>The review library's error codes, shown by name in the log.</summary>
public enum ReviewErrorCode
{
    NoError = 0,
    ErrorRequestingFlow = 1,
    ErrorLaunchingFlow = 2,
    PlayStoreNotFound = 3,
}

/// <summary>The store's in-app review library: ask for a review flow, then launch it. Each step answers once.</summary>
public interface IReviewLibrary
{
    void RequestReviewFlow(Action<ReviewErrorCode, object?> done);
    void LaunchReviewFlow(object reviewInfo, Action<ReviewErrorCode> done);
}

/// <summary>The desktop has no store app to rate in: it says what a phone would have asked and answers at once.</summary>
public sealed class DesktopReviewLibrary : IReviewLibrary
{
    public void RequestReviewFlow(Action<ReviewErrorCode, object?> done)
    {
        Log.Info("InAppReview: a phone would ask the store's review library for its rating sheet; the desktop has no store app.");
        done(ReviewErrorCode.PlayStoreNotFound, null);
    }

    public void LaunchReviewFlow(object reviewInfo, Action<ReviewErrorCode> done) => done(ReviewErrorCode.PlayStoreNotFound);
}

/// <summary>Asks the review library for its rating sheet once, then removes itself for the rest of the process.</summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2535)]
public class InAppReviewGoogleController : Component, IInAppReview
{
    static InAppReviewGoogleController? instance;
    static Type? instanceType;
    static bool quit;
    static readonly object initLock = new();

    /// <summary>The review library the next controller uses.</summary>
    public static Func<IReviewLibrary> Library = static () => new DesktopReviewLibrary();

    IReviewLibrary? reviewManager;

    public static T? Instance<T>() where T : InAppReviewGoogleController, new()
    {
        if (quit) return null;
        if (instance != null) return instance as T;
        lock (initLock)
        {
            if (instance != null && instanceType != typeof(T))
                throw new Exception("FATAL: An internal error occurred",
                    new InvalidOperationException("Only 1 instance of 1 subtype of InAppReviewGoogleController can exist."));
            if (instance == null)
            {
                instanceType = typeof(T);
                var o = new SceneObject(typeof(T).FullName + "_Singleton");
                o.DontDestroyOnLoad();
                instance = o.AddComponent<T>();
            }
            return instance as T;
        }
    }

    public void ShowInAppReview() => StartRoutine(ReviewRoutine());

    IEnumerator ReviewRoutine()
    {
        reviewManager = Library();
        (ReviewErrorCode Code, object? Info)? request = null;
        reviewManager.RequestReviewFlow((code, info) => request = (code, info));
        while (request == null) yield return null;
        if (request.Value.Code != ReviewErrorCode.NoError || request.Value.Info == null)
        {
            Log.Error(string.Format("InAppReview: {0}", request.Value.Code));
            DestroyObject();
            yield break;
        }
        ReviewErrorCode? launched = null;
        reviewManager.LaunchReviewFlow(request.Value.Info, code => launched = code);
        while (launched == null) yield return null;
        if (launched == ReviewErrorCode.NoError) Log.Info("InAppReview: flow completed");
        else Log.Error(string.Format("InAppReview: {0}", launched));
        DestroyObject();
    }

    public void DestroyObject()
    {
        quit = true;
        World.Destroy(Owner);
    }

    protected override void OnDestroy()
    {
        quit = true;
        if (instance == this) instance = null;
    }

    internal static void Reset()
    {
        instance = null;
        instanceType = null;
        quit = false;
        Library = static () => new DesktopReviewLibrary();
    }
}

/// <summary>Opens the other platform's store at its review page; made only on that platform.</summary>
[Tinker.ResetsStaticState(nameof(Reset), Order = 2538)]
public sealed class InAppReviewWebIosController : IInAppReview
{
    public const string ratingUrlPrefix = "https://apps.apple.com/app/";
    public const string ratingUrlSuffix = "?action=write-review";
    static string appStoreId = "";

    public InAppReviewWebIosController(IInAppReviewConfiguration configuration)
    {
        if (AppInfo.Platform != "iOS") throw new InvalidOperationException("Invalid platform: InAppReviewWebIosController is only supported on iOS platform");
        appStoreId = configuration.AppStoreId;
    }

    public void ShowInAppReview() => Url.Open(ratingUrlPrefix + Uri.EscapeDataString(appStoreId) + ratingUrlSuffix);

    internal static void Reset() => appStoreId = "";
}

public static class InAppReviewFactory
{
    /// <summary>The review controller, or null once this process has shown its review flow.</summary>
    public static IInAppReview? Create(IInAppReviewConfiguration configuration) =>
        InAppReviewGoogleController.Instance<InAppReviewGoogleController>();
}

using Tinker.Testing;

namespace LaneRacer.Testing;

/// <summary>Puts the engine and every process-wide game state back to a fresh start, for tests.</summary>
public static class GameReset
{
    public static void ResetAll()
    {
        EngineReset.ResetAll();
        // foundation
        Ospreyvale.SingletonManager.Reset();
        Quillmoth.Core.ServiceContainer.Reset();
        Quillmoth.UI.ConsoleView.ResetRegistry();
        GameLoader.Reset();
        // preferences and observables
        Ospreyvale.OVPlayerPrefs.Reset();
        Ospreyvale.ObservableTypeLookup.Reset();
        CloudSaveUtils.Reset();
        // logging, utilities and configuration
        Ospreyvale.OVLog.enableOnRelease = true;
        Quillmoth.LogUtilities.FrameCountProvider.Reset();
        Quillmoth.LogUtilities.LogFileWriter.Reset();
        Quillmoth.FileUtilities.PersistantDataUtilities.Reset();
        Quillmoth.Extensions.CoreExtensions.Reset();
        CoroutineHelper.Reset();
        MessagingExplorerHelper.Reset();
        // race
        // run and track
        GameManager.ResetStatics();
        SegmentManager.ResetStatics();
        // events, pools, input
        GameEventBroadcaster.ClearListeners();
        ObjectPool.Reset();
        InputManager.Reset();
        InputHelper.Reset();
        // licensor sdk
        Tamrix.IntegrationSDK.TamrixRoot.Reset();
        // vehicle
        CarControllerCollider.ResetStatics();
        MissionManager.ResetStatics();
        // audio
        Ospreyvale.OVAudioManager.Reset();
        // progression
        DataManager.ResetStatics();
        CharacterManager.ResetStatics();
        // device and effects
        Quillmoth.Core.QualityControl.Reset();
        Ospreyvale.DevicePlatform.Reset();
        Ospreyvale.OVNotificationManager.Reset();
        Ospreyvale.PermissionManager.Reset();
        ShaderTime.Reset();
        Lightmaps.Reset();
        // track items
        TriggerTargets.Reset();
        EventCollectableSpawner.Reset();
        // messaging and file log
        Quillmoth.Core.MainThreadDispatcher.Reset();
        // panels and layout
        PushButton.ResetStatics();
        LoadingScene.ResetStatics();
        LoadSceneOnVideoEnd.ResetStatics();
        Quillmoth.Configuration.Remote.RemoteConfigFactory.Reset();
        Quillmoth.Linking.DeepLinksManager.Reset();
        Quillmoth.InAppReview.InAppReviewGoogleController.Reset();
        Quillmoth.PermissionManager.AndroidPermissionManager.Reset();
        Quillmoth.PermissionManager.MainThreadQueue.Reset();
        OrientationChecker.Reset();
        DeviceOrientations.Reset();
        DeviceOrientationManager.Reset();
        UIDeviceScaling.ResetStatics();
        PlatformDetection.Reset();
        // publisher services
        Quillmoth.Analytics.AnalyticsEventService.ResetFamily();
        ZQV.AgeGateController.ResetInstance();
        ZQV.AgeGateLogic.ResetClock();
        MessagingManager.Reset();
        Tinker.Url.Opener = new RecordingUrlOpener();
        // cross-promotion and remote content
        Quillmoth.RemoteServicesToolkit.RemoteAddress.AllowLoopbackHttp = false;
        Quillmoth.CrossPromoUI.CrossPromoCTADisplay.Services.Reset();
        Quillmoth.CrossPromoUI.CrossPromoPanel.Services.Reset();
        // customisation, rewards, news
        CarManager.Reset();
        ProgressionAnalytics.Reset();
        NewsManager.Reset();
        GameRateNews.Shutdown();
        DailyRewardManager.Reset();
        NorvikManager.Shutdown();
    }
}

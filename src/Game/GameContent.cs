using LaneRacer.Scenes;
using LaneRacer.Templates;
using Quillmoth.LogUtilities;
using Tinker;

namespace LaneRacer;

/// <summary>The composition of the game: scenes, templates and start hooks, shared by the program and tests.</summary>
[Tinker.KeepsStaticState("the app icon set, read once from the content")]
public static class GameContent
{
    /// <summary>The scene the program starts on; tests may build "Main" directly.</summary>
    public const string FirstScene = SplashScene.Name;

    public static void Register()
    {
        CollisionLayers.Register();
        CoreTemplates.Register();
        TrackTemplates.Register();
        VehicleTemplates.Register();
        RunMomentTemplates.Register();
        AgeGateTemplates.Register();
        WellbeingTemplates.Register();
        CrosspromoTemplates.Register();
        CommonPanelTemplates.Register();
        DailyRewardTemplates.Register();
        TutorialTemplates.Register();
        HubTemplates.Register();
        RaceTemplates.Register();
        EndOfRunTemplates.Register();
        CustomisationPanelTemplates.Register();
        DebugMenuTemplates.Register();
        DebugWindowTemplates.Register();
        CloudSaveTemplates.Register();
        SceneCatalog.Register(SplashScene.Name, 0, SplashScene.Build);
        SceneCatalog.Register(LoadingSceneBuilder.Name, 1, LoadingSceneBuilder.Build);
        SceneCatalog.Register(MainScene.Name, 2, MainScene.Build);
        NewsManager.IsLoading = static () => LoadingScene.IsLoading;
    }

    /// <summary>Start-up work that needs nothing else, begun on worker threads before anything else.</summary>
    public static void WarmUpInBackground() => ContentJson.WarmUpInBackground();

    /// <summary>The start hooks in their load moments and order.</summary>
    public static StartHooks CreateHooks() => new StartHooks()
        .Add(LoadMoment.AfterAssembliesLoaded, "FrameCountProvider.Create", FrameCountProvider.Create)
        // The saved language first, so that every text made during start-up is in it.
        .Add(LoadMoment.BeforeFirstScene, "LanguagePreference.Install", LanguagePreference.Install)
        .Add(LoadMoment.BeforeFirstScene, "GameLoader.InitializeGameLoader", GameLoader.InitializeGameLoader)
        .Add(LoadMoment.AfterFirstScene, "QualityControl.Create", Quillmoth.Core.QualityControl.Create)
        .Add(LoadMoment.AfterFirstScene, "DebugMenuEntries.Install", DebugMenuEntries.Install)
        .Add(LoadMoment.AfterFirstScene, "OrientationChecker.Initialize", OrientationChecker.Initialize)
        .Add(LoadMoment.AfterFirstScene, "TamrixRoot.Initialize", Tamrix.IntegrationSDK.TamrixRoot.Initialize)
        .Add(LoadMoment.AfterFirstScene, "DeepLinks.Initialize", InitializeDeepLinks)
        .Add(LoadMoment.AfterFirstScene, "AppIcons.WindowIcon", ShowWindowIcon)
        .Add(LoadMoment.AfterFirstScene, "CharacterPortraits.PrepareAll", CharacterPortraits.PrepareAll)
        .Add(LoadMoment.AfterFirstScene, "FolderCloudSave.Create", FolderCloudSave.Create);

    /// <summary>The link system and its receiver; links wait for the menus, where the parental gate can show.</summary>
    static void InitializeDeepLinks()
    {
        Quillmoth.Linking.DeepLinkSystemFactory.ConstructService("DeepLinkSystem");
        Quillmoth.Linking.DeepLinksManager.CanHandleLinks = static () => Tinker.Scenes.Active.Name == MainScene.Name && !LoadingScene.IsLoading;
        Quillmoth.Linking.DeepLinksFactory.Construct("DeepLinksManager");
    }

    /// <summary>The app's icon set, made from the painted source; the window shows one of its pictures.</summary>
    public static Quillmoth.AppIcons.AppIconSet AppIcons { get; private set; } = new() { name = "LaneRacer" };

    /// <summary>Painted off the main thread, so the first frame does not wait for it; the picture is handed back to the frame loop.</summary>
    static void ShowWindowIcon()
    {
        var dispatcher = Quillmoth.Core.MainThreadDispatcher.Instance;
        Task.Run(() =>
        {
            var source = StudPicture.PaintAppIcon(1024);
            var set = new Quillmoth.AppIcons.AppIconSet { name = "LaneRacer", appStore = source };
            var picture = set.IPad152x152Texture;
            dispatcher.Enqueue(() =>
            {
                AppIcons = set;
                WindowIcon.Picture = picture;
            });
        });
    }
}

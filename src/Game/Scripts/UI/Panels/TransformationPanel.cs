using Ospreyvale;
using Tinker;

/// <summary>
/// The short overlay while the car turns into its boost vehicle: time slows to a tenth for 0.75 s of real
/// time, the road is shown soft and dim at half resolution, stars burst, and the car is drawn sharp over it all.
/// It closes itself after 1.75 s of game time, and at once when the run stops; it can always close, so a
/// pause or a crash in the middle never leaves it on screen.
/// </summary>
public class TransformationPanel : Panel
{
    public const string TransformSound = "Transform";
    public const string SoundBank = "Sounds";
    public const float SlowScale = 0.1f;
    public const float SlowSeconds = 0.75f;
    public const float ShowSeconds = 1.75f;

    /// <summary>The stars that burst on the overlay.</summary>
    public ScalePulse[] uiTransformParticles = [];
    public ObjectTemplate? gameTransformParticles;
    public Poolable? transformParticles;
    /// <summary>Shows the road without the car.</summary>
    public RawImage? renderImage;
    /// <summary>Shows the car alone, above the overlay's pictures.</summary>
    public RawImage? playerImage;
    public RenderTexture? renderTexture;
    public RenderTexture? playerTexture;

    float shownFor;
    float slowFor = -1f;

    static GameManager? Game => GameManager.Instance;

    public override void OnShow()
    {
        base.OnShow();
        OVAudioManager.Play(TransformSound, SoundBank);
        if (gameTransformParticles != null && CarController.Instance is { } car)
            transformParticles = ObjectPool.LoadPrefab(gameTransformParticles, car.Transform);
        StartTransform();
        // Slow motion sets the time scale itself, whatever the panel stack says, and gives it back after.
        Clock.Scale = SlowScale;
        slowFor = 0f;
    }

    /// <summary>A new texture for the road and one for the car, each half the screen's size.</summary>
    void StartTransform()
    {
        ReleaseTextures();
        if (Quillmoth.Core.QualityControl.CanShowParticles)
            foreach (var star in uiTransformParticles) star.Play();
        int width = Math.Max(1, Screen.Width / 2), height = Math.Max(1, Screen.Height / 2);
        renderTexture = new RenderTexture(width, height);
        playerTexture = new RenderTexture(width, height);
        if (renderImage != null) renderImage.RenderTexture = renderTexture;
        if (playerImage != null) playerImage.RenderTexture = playerTexture;
        shownFor = 0f;
    }

    void ReleaseTextures()
    {
        if (renderImage != null) renderImage.RenderTexture = null;
        if (playerImage != null) playerImage.RenderTexture = null;
        renderTexture = playerTexture = null;
    }

    protected override void OnUpdate()
    {
        var game = Game;
        // A run that stopped (a crash, the way home) has no car to show.
        if (game == null || game.gameState is not (GameManager.GameStates.Driving or GameManager.GameStates.Paused))
        {
            Hide();
            return;
        }
        if (slowFor >= 0f)
        {
            slowFor += Clock.UnscaledDelta;
            if (slowFor >= SlowSeconds) EndSlowMotion(game);
        }
        GameCamera.Instance?.RenderUIThenPlayer(renderTexture, playerTexture);
        shownFor += Clock.Delta;
        if (shownFor >= ShowSeconds) Hide();
    }

    /// <summary>
    /// Time goes back to what the game asks for now: still under the pause screen, the resume ramp's while it
    /// runs, full speed otherwise.
    /// </summary>
    void EndSlowMotion(GameManager game)
    {
        slowFor = -1f;
        if (game.resumeGameSpeedRoutine is { IsDone: false }) return;
        if (PanelManager.Instance is { } panels) panels.UpdateTimeScale();
        else Clock.Scale = 1f;
    }

    public override void OnBackPressed() { }

    public override void Hide()
    {
        if (slowFor >= 0f && Game is { } game) EndSlowMotion(game);
        base.Hide();
    }

    public override void OnHide()
    {
        ReleaseTextures();
        GameCamera.Instance?.RestoreCameraDefault();
        if (Game is { IsGameRunning: true }) return;
        if (transformParticles != null) transformParticles.Pool();
        transformParticles = null;
    }
}

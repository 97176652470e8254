using Tinker;

/// <summary>
/// The clock that animated shaders read as "_ShaderTime": game seconds, wrapped at 100 so that the
/// shaders keep their float precision in a long session.
/// </summary>
[UpdateOrder(UpdateOrders.Effects)]
[Tinker.ResetsStaticState(nameof(Reset), Order = 2300)]
public sealed class ShaderTime : Component
{
    public const float SHADER_MAX_TIME = 100f;
    public const string SHADER_TIME_NAME = "_ShaderTime";

    public static float shaderTime;

    static ShaderTime? instance;

    /// <summary>The start-up controller. A reload runs it again; the clock that already ticks is kept.</summary>
    public static void Init()
    {
        if (World.Live(instance)) return;
        var o = new SceneObject("ShaderTime");
        o.DontDestroyOnLoad();
        instance = o.AddComponent<ShaderTime>();
    }

    protected override void OnUpdate()
    {
        shaderTime += Clock.Delta;
        // The frame that passes the limit still hands over the unwrapped value.
        ShaderGlobals.SetFloat(SHADER_TIME_NAME, shaderTime);
        shaderTime %= SHADER_MAX_TIME;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    internal static void Reset()
    {
        shaderTime = 0f;
        instance = null;
    }
}

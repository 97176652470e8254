using Tinker;

/// <summary>The engine's names of the platforms that carry their own pictures.</summary>
public static class RuntimePlatforms
{
    public const string Android = "Android";
    public const string IPhone = "IPhonePlayer";
    public const string TvOS = "tvOS";
}

/// <summary>Swaps its image's picture for the one drawn for the platform it runs on, when there is one.</summary>
public class PlatformDependantImage : Component
{
    public Sprite? androidImage;
    public Sprite? iOSImage;
    public Sprite? tvOSImage;
    public Image? image;

    protected override void OnStart()
    {
        image ??= GetComponent<Image>();
        if (image == null) return;
        var picture = AppInfo.Platform switch
        {
            RuntimePlatforms.Android => androidImage,
            RuntimePlatforms.IPhone => iOSImage,
            RuntimePlatforms.TvOS => tvOSImage,
            _ => null,
        };
        if (picture != null) image.Sprite = picture;
    }
}

/// <summary>Hides its object on one platform, on its first frame.</summary>
public class HideOnPlatform : Component
{
    /// <summary>The engine's name of the platform, as <see cref="AppInfo.Platform"/> gives it.</summary>
    public string platformToHide = "";

    protected override void OnStart()
    {
        if (AppInfo.Platform == platformToHide) Owner.SetActive(false);
    }
}

/// <summary>Hides its object on TV boxes, whenever it is switched on.</summary>
public class HideOnTV : Component
{
    protected override void OnEnable()
    {
        if (PlatformDetection.IsTVInput) Owner.SetActive(false);
    }
}

/// <summary>Kept for the scenes that carry it; there is nothing to hide on this platform.</summary>
public class HideOnSamsung : Component
{
}

namespace Quillmoth.AppStore;

/// <summary>Opens another app's page in the store.</summary>
public interface IAppStoreHandler
{
    void OnOpenAppInStore(string appId, bool forceOverrideController);

    void OnOpenAppInStore(iOSProductData data, bool forceOverrideController);

    bool IsIOSOnMac();
}

/// <summary>A product as the other platform's store names it.</summary>
public sealed record iOSProductData(string identifier, string campaign, string provider, string mediaType);

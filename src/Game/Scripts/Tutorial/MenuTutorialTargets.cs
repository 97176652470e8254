using Ospreyvale;
using Tinker;

/// <summary>
/// Points the menu tutorial at the hub's and the customisation screen's buttons once the scene is built; the
/// buttons are found by their names, and any the screens do not have are left unset (the hand then stays away).
/// </summary>
public static class MenuTutorialTargets
{
    public static void Connect(MenuTutorial? tutorial, PanelManager? panels)
    {
        if (tutorial == null || panels == null) return;
        tutorial.characterPanel = panels.GetPanel<CharacterPanel>();
        var hub = tutorial.characterPanel?.Transform;
        var customisation = panels.GetPanel<CarCustomisationPanel>()?.Transform;
        tutorial.playButton = Find(hub, "PlayButton");
        tutorial.purchaseCharacterButton = Find(hub, "PurchaseButton");
        tutorial.giftButton = Find(hub, "GiftButton");
        tutorial.changeCharacterLeftButton = tutorial.leftArrow = Find(hub, "LeftArrow");
        tutorial.changeCharacterRightButton = tutorial.rightArrow = Find(hub, "RightArrow");
        tutorial.switchCarButton = Find(hub, "CustomiseButton");
        tutorial.missionsButton = Find(hub, "MissionsButton");
        tutorial.characterMissionButton = Find(hub, "CharacterMissionsButton");
        tutorial.confirmCustomisationButton = Find(customisation, "Done");
    }

    /// <summary>The first object of that name under the root, at any depth.</summary>
    static Transform? Find(Transform? root, string name)
    {
        if (root == null) return null;
        if (root.Owner.Name == name) return root;
        for (int i = 0; i < root.ChildCount; i++)
            if (Find(root.GetChild(i), name) is { } found) return found;
        return null;
    }
}

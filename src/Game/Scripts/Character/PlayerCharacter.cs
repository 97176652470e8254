using Tinker;

/// <summary>The character model that rides in the car.</summary>
public class PlayerCharacter : Poolable
{
    public BlobShadow? shadowProjector;

    public Animator? Animator => GetComponent<Animator>();

    /// <summary>
    /// Template tool: the first shadow below becomes the character's and the model goes to the player layer.
    /// (Animators here never skip frames off screen, so there is nothing to switch for that.)
    /// </summary>
    public void AutoConfigure()
    {
        shadowProjector = GetComponentInChildren<BlobShadow>(true);
        Util.SetLayerRecursively(Owner, LayerNames.PLAYER);
    }
}

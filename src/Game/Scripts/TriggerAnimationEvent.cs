using System.Collections;
using System.Numerics;
using Tinker;

/// <summary>
/// Drives a character's face. Each face part is a sprite sheet laid out along x; the character's
/// clips animate a controller object per part so that its local x scale is the frame number, and
/// this turns that number into the material's texture offset.
/// </summary>
public sealed class TriggerAnimationEvent : Component
{
    public SceneObject? leftEyeController, rightEyeController, leftEyebrowController, rightEyebrowController, mouthController;
    public MeshRenderer? leftEyeRenderer, rightEyeRenderer, leftEyebrowRenderer, rightEyebrowRenderer, mouthRenderer;

    protected override void OnStart() => StartRoutine(FirstUpdate());

    IEnumerator FirstUpdate()
    {
        // The animator poses the controllers in the first frame; the faces follow a frame later.
        yield return null;
        TriggerAllEvents();
    }

    /// <summary>Bound to the animation events of the character clips.</summary>
    public void TriggerAllEvents()
    {
        UpdateOffsets(rightEyeController, rightEyeRenderer?.Material, false);
        UpdateOffsets(leftEyeController, leftEyeRenderer?.Material, false);
        UpdateOffsets(leftEyebrowController, leftEyebrowRenderer?.Material, false);
        UpdateOffsets(rightEyebrowController, rightEyebrowRenderer?.Material, false);
        UpdateOffsets(mouthController, mouthRenderer?.Material, false);
    }

    public void UpdateOffsets(SceneObject? controller, Material? material, bool reset)
    {
        if (controller == null || material == null) return;
        var st = material.TextureScaleOffset;
        // Halves go to the even frame, as the clips were keyed for.
        float offset = reset ? 0f : st.X * MathF.Round(controller.Transform.LocalScale.X, MidpointRounding.ToEven);
        material.TextureScaleOffset = new Vector4(st.X, st.Y, offset, 0f);
    }

    /// <summary>Finds the face renderers by their part names, skipping level-of-detail copies; later matches win.</summary>
    public void LinkRenderers()
    {
        // Tinker's animators run whether or not they are seen, so there is no culling to switch off.
        Link(Transform);
    }

    void Link(Transform parent)
    {
        foreach (var child in parent.Children)
        {
            var name = child.Owner.Name;
            if (!name.Contains("LOD", StringComparison.Ordinal))
            {
                var renderer = child.Owner.GetComponent<MeshRenderer>();
                if (name.Contains(":eye_L", StringComparison.Ordinal)) leftEyeRenderer = renderer;
                else if (name.Contains(":eye_R", StringComparison.Ordinal)) rightEyeRenderer = renderer;
                else if (name.Contains(":eyebrow_L", StringComparison.Ordinal)) leftEyebrowRenderer = renderer;
                else if (name.Contains(":eyebrow_R", StringComparison.Ordinal)) rightEyebrowRenderer = renderer;
                else if (name.Contains(":mouth", StringComparison.Ordinal)) mouthRenderer = renderer;
            }
            Link(child);
        }
    }
}

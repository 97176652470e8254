using Tinker;

namespace ZQV;

/// <summary>Makes the links of a rich text open their address, after the parental gate.</summary>
public sealed class GatedTextLink : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData)
    {
        var label = GetComponent<Label>();
        var link = label?.FindLinkAt(eventData.Position);
        if (string.IsNullOrEmpty(link)) return;
        var gate = AgeGateController.Instance;
        if (!World.Live(gate)) return;
        gate!.Show(() => Url.Open(link), null);
    }
}

using Tinker;

/// <summary>One dot under the carousel per character; the selected character's dot is filled.</summary>
public class CarouselDot : Poolable
{
    public Image? selectedImage;
    public Image? defaultImage;

    public void SetSelected(bool selected)
    {
        if (selectedImage != null) selectedImage.Enabled = selected;
        if (defaultImage != null) defaultImage.Enabled = !selected;
    }
}

using System.Numerics;

namespace Tinker.Tests.UI;

[Collection("Engine")]
public class UIAllocationTests
{
    /// <summary>A mouse that circles over the screen with the button up: hover, raycasts, enter and exit every frame.</summary>
    sealed class CirclingMouse : IInputSource
    {
        public void Poll(InputSnapshot snapshot)
        {
            float a = Clock.FrameCount * 0.2f;
            snapshot.MousePosition = new Vector2(300 + MathF.Cos(a) * 200, 300 + MathF.Sin(a) * 200);
        }
    }

    [Fact]
    public void A_warm_menu_lays_out_routes_and_draws_without_allocating()
    {
        var ui = new UIFixture();
        Log.ConsoleEnabled = false;
        var column = ui.Box("Column", 50, 50, 500, 600);
        var group = column.Owner.AddComponent<VerticalLayoutGroup>();
        group.ChildControlWidth = group.ChildControlHeight = true;
        group.ChildForceExpandHeight = false;
        group.Spacing = 4;
        var labels = new List<Label>();
        for (int i = 0; i < 12; i++)
        {
            var button = ui.Button("Button" + i, 0, 0, 100, 40, column.Transform);
            button.Owner.AddComponent<LayoutElement>().PreferredHeight = 40;
            var label = ui.Box("Label", 0, 0, 100, 40, button.Transform).Owner.AddComponent<Label>();
            label.Text = $"<color=#FFCC00>Item</color> <b>{i}</b>";
            label.VerticalAlign = TextVerticalAlign.Middle;
            labels.Add(label);
        }
        var view = ui.Panel("View", 700, 100, 300, 300);
        view.Owner.AddComponent<RectMask>();
        var scroll = view.Owner.AddComponent<ScrollRect>();
        scroll.Content = ui.Box("Content", 0, 0, 300, 900, view.Transform);
        var bar = ui.Panel("Bar", 700, 500, 300, 20);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.4f;
        Input.Source = new CirclingMouse();

        ui.Run(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ui.Run(100);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(ui.Frame.Overlay.Count > 25, "the menu is drawn");
        Assert.Equal(0, allocated);
    }
}

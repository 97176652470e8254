using Ospreyvale;
using Tinker;

/// <summary>Lets a button binding or an animation event show a panel.</summary>
public sealed class ShowPanel : Component
{
    public Panel? panel;

    public void TryShowPanel()
    {
        if (World.Live(panel)) panel!.Show();
    }
}

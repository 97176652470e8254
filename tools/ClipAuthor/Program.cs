using System.Numerics;
using LaneRacer;
using LaneRacer.Scenes;
using Tinker;

namespace LaneRacer.Tools;

/// <summary>
/// Films the splash clip from the game itself: the real street with the car driving, then the title card.
/// Run under a display (xvfb-run works):
/// dotnet run --project tools/ClipAuthor -- [OUTPUT.clip] [--size WxH] [--fps N] [--seconds S]
/// </summary>
public static class ClipAuthor
{
    public static int Main(string[] args)
    {
        string output = Path.GetFullPath(Path.Combine("src", "Game", "Content", "Resources", SplashScene.ClipPath + ClipFile.Extension));
        int width = 640, height = 360, fps = 24;
        float seconds = 2.5f;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--size":
                    var parts = args[++i].Split('x');
                    width = int.Parse(parts[0]);
                    height = int.Parse(parts[1]);
                    break;
                case "--fps": fps = int.Parse(args[++i]); break;
                case "--seconds": seconds = float.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture); break;
                default: output = Path.GetFullPath(args[i]); break;
            }
        }

        var work = Directory.CreateTempSubdirectory("clip-author").FullName;
        try
        {
            AppInfo.SetPersistentDataPath(Path.Combine(work, "data"));
            GameContent.Register();
            using var host = new Tinker.Raylib.RaylibHost(GameContent.CreateHooks(), width, height, "Clip author");
            host.Boot(MainScene.Name);
            // Let the pools fill and the run get going before filming.
            host.Run(90);
            var title = TitleCard.Add();

            int count = (int)MathF.Round(seconds * fps);
            // The game runs at 60 frames a second; each filmed frame covers the frames between two pictures.
            int framesPerPicture = Math.Max(1, (int)MathF.Round(60f / fps));
            var pictures = new List<byte[]>();
            for (int i = 0; i < count; i++)
            {
                title.Progress = i / (float)Math.Max(1, count - 1);
                // Only the street and the title: the game's own overlays and pop-ups stay out of the picture.
                foreach (var canvas in Tinker.Scenes.FindAll<Canvas>())
                    if (canvas.Owner != title.Owner) canvas.Owner.SetActive(false);
                var shot = Path.Combine(work, $"frame{i:000}.png");
                if (host.Run(framesPerPicture, shot) != 0) return 1;
                pictures.Add(File.ReadAllBytes(shot));
            }
            Directory.CreateDirectory(Path.GetDirectoryName(output)!);
            using (var file = File.Create(output)) ClipFile.Write(file, width, height, fps, pictures);
            // The last picture, title and all, is the loading scene's splash picture.
            File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(output)!, Path.GetFileName(SplashScene.StillPath) + ".png"), pictures[^1]);
            Console.WriteLine($"Wrote {output}: {count} frames of {width}x{height} at {fps} fps, {new FileInfo(output).Length / 1024} kB.");
            return 0;
        }
        finally
        {
            Directory.Delete(work, true);
        }
    }
}

/// <summary>The game's name growing in over the last part of the clip.</summary>
sealed class TitleCard : Component
{
    readonly List<Label> labels = new();
    public float Progress;

    public static TitleCard Add()
    {
        TitleCard? card = null;
        var shadow = new Color(0.1f, 0.15f, 0.4f, 1f);
        var gold = new Color(1f, 0.85f, 0.2f, 1f);
        Templates.UiKit.OverlayCanvas("Title Card", 1000)
            .With<TitleCard>(c => card = c)
            .Children(
                Ui.Text("Shadow", AppInfo.ProductName, 400, shadow).Anchors(0.01f, 0.29f, 1.01f, 0.69f),
                Ui.Text("Title", AppInfo.ProductName, 400, gold).Anchors(0f, 0.3f, 1f, 0.7f))
            .Finally(o => card!.labels.AddRange(o.GetComponentsInChildren<Label>()))
            .Build();
        return card!;
    }

    protected override void OnUpdate()
    {
        // Hidden for the first half, then it pops in with a small overshoot.
        float t = Math.Clamp((Progress - 0.45f) / 0.35f, 0f, 1f);
        float scale = t <= 0f ? 0f : t * (1f + 0.15f * MathF.Sin(t * MathF.PI) * (1f - t));
        foreach (var label in labels)
        {
            label.Owner.Transform.LocalScale = new Vector3(scale, scale, 1f);
            var c = label.Colour;
            label.Colour = new Color(c.R, c.G, c.B, t);
        }
    }
}

using System.Numerics;
using LaneRacer.Models;
using Tinker;

/// <summary>
/// Head-and-shoulders pictures of the town characters, each drawn once into its own render texture by a
/// still <see cref="ModelStage"/> that switches itself off once drawn. Where nothing draws (headless) the
/// texture stays empty and <see cref="CharacterPortrait"/> shows a coloured disc with the initial instead.
/// </summary>
[Tinker.KeepsStaticState("one portrait texture per character for the life of the process")]
public static class CharacterPortraits
{
    public const int Pixels = 256;

    sealed class Entry(RenderTexture target)
    {
        public readonly RenderTexture Target = target;
        public ModelStage? Stage;
        public Texture? Disc;
    }

    static readonly Dictionary<string, Entry> entries = new();

    /// <summary>Starts drawing every character's portrait; call once the first scene is up.</summary>
    public static void PrepareAll()
    {
        foreach (var look in CharacterCatalogue.Characters) Get(look.Id);
    }

    /// <summary>The character's portrait texture (one per character for the life of the process), drawn soon if not yet.</summary>
    public static RenderTexture Get(string characterId)
    {
        var entry = EntryFor(characterId);
        if (!entry.Target.Drawn && !World.Live(entry.Stage)) entry.Stage = Photograph(characterId, entry.Target);
        return entry.Target;
    }

    /// <summary>The stand-in picture: a disc in the character's top colour with a white rim.</summary>
    public static Texture Disc(string characterId)
    {
        var entry = EntryFor(characterId);
        return entry.Disc ??= PaintDisc(Look(characterId).Top);
    }

    /// <summary>The first letter of the character's name, shown over <see cref="Disc"/>.</summary>
    public static string Initial(string characterId)
    {
        var name = Look(characterId).DisplayName;
        return name.Length > 0 ? name[..1].ToUpperInvariant() : "?";
    }

    static CharacterLook Look(string id) => CharacterCatalogue.Find(id) ?? CharacterCatalogue.Characters[0];

    static Entry EntryFor(string id)
    {
        id = Look(id).Id;
        if (!entries.TryGetValue(id, out var entry))
        {
            entry = new Entry(new RenderTexture(Pixels, Pixels));
            entries[id] = entry;
        }
        return entry;
    }

    static ModelStage Photograph(string id, RenderTexture target)
    {
        var stage = ModelStage.Create("Portrait_" + id, Pixels, Pixels, continuous: false, target);
        stage.Owner.DontDestroyOnLoad();
        stage.Owner.AddComponent<SwitchOffWhenDrawn>();
        var model = CharacterModel.Build(stage.Holder, id);
        CharacterModel.PoseStanding(model);
        stage.Show(model, fit: false);
        stage.Yaw = -18f;
        stage.Frame(new Vector3(0f, 1.08f, 0f), 2.5f, pitchDegrees: 6f, fieldOfView: 24f);
        return stage;
    }

    static Texture PaintDisc(Color colour)
    {
        var p = new VectorPainter(Pixels, Pixels, 100f);
        var centre = new Vector2(50, 50);
        p.Fill(Shape.Circle(centre, 48), Color.White);
        p.Fill(Shape.Circle(centre, 43), colour, colour * 0.8f);
        return p.ToTexture("Portrait.Disc");
    }

    /// <summary>A still stage is needed only until its one picture is drawn.</summary>
    sealed class SwitchOffWhenDrawn : Component
    {
        protected override void OnUpdate()
        {
            var stage = Owner.GetComponent<ModelStage>();
            if (stage != null && stage.Target.Drawn) Owner.SetActive(false);
        }
    }
}

/// <summary>
/// A character's portrait filling its parent: the rendered picture once it has been drawn, until then (and
/// always where nothing draws) a coloured disc with the character's initial.
/// </summary>
public sealed class CharacterPortrait : Component
{
    string characterId = "";
    RawImage image = null!;
    Label initial = null!;
    RenderTexture? target;
    bool showingRender;

    /// <summary>A portrait filling <paramref name="parent"/>.</summary>
    public static CharacterPortrait Create(Transform parent, string characterId)
    {
        var o = new SceneObject("Portrait", parent);
        o.AddComponent<RectTransform>().Fill();
        return AttachTo(o, characterId);
    }

    /// <summary>A screen-kit node for a portrait.</summary>
    public static UiNode Node(string name, string characterId) => new UiNode(name).Do(o => AttachTo(o, characterId));

    /// <summary>Makes an existing UI object a portrait of the character.</summary>
    public static CharacterPortrait AttachTo(SceneObject o, string characterId)
    {
        var portrait = o.AddComponent<CharacterPortrait>();
        portrait.image = o.GetComponent<RawImage>() ?? o.AddComponent<RawImage>();
        portrait.image.RaycastTarget = false;
        var label = Ui.Text("Initial", "", 200f).Fill().With<Label>(l =>
        {
            l.BestFit = true;
            l.MinFontSize = 20f;
            l.MaxFontSize = 200f;
        }).Build(o.Transform).GetComponent<Label>()!;
        portrait.initial = label;
        portrait.CharacterId = characterId;
        return portrait;
    }

    public string CharacterId
    {
        get => characterId;
        set
        {
            characterId = value;
            target = CharacterPortraits.Get(value);
            initial.Text = CharacterPortraits.Initial(value);
            showingRender = !target.Drawn;
            Show(target.Drawn);
        }
    }

    /// <summary>True while the rendered picture shows rather than the disc.</summary>
    public bool ShowingRender => showingRender;

    protected override void OnUpdate()
    {
        if (target != null && target.Drawn != showingRender) Show(target.Drawn);
    }

    void Show(bool rendered)
    {
        if (rendered == showingRender) return;
        showingRender = rendered;
        image.RenderTexture = rendered ? target : null;
        image.Texture = rendered ? null : CharacterPortraits.Disc(characterId);
        initial.Owner.SetActive(!rendered);
    }
}

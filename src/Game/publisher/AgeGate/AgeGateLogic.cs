using System.Numerics;
using Ospreyvale;
using Tinker;

namespace ZQV;

/// <summary>
/// The game's parental gate: a grown-up types a four-digit year of birth on a keypad, and the gate
/// passes when the age lies within the allowed range. Three wrong years fail it; so does any hiding
/// other than its close button (the back key, a cleared panel stack).
/// </summary>
[Tinker.ResetsStaticState(nameof(ResetClock), Order = 2470)]
public sealed class AgeGateLogic : Panel
{
    public const string EmptyInput = "____";
    public const int Attempts = 3;
    public const int DefaultMinimumAge = 18;
    public const int DefaultMaximumAge = 99;

    static readonly Func<int> LocalYear = () => DateTime.Now.Year;

    /// <summary>Today's year by the player's clock; tests pin it.</summary>
    internal static Func<int> CurrentYear = LocalYear;

    internal static void ResetClock() => CurrentYear = LocalYear;

    public Action? OnAgeGateSuccess;
    public Action? OnAgeGateFailure;
    /// <summary>Runs when the close button shuts the gate without an answer.</summary>
    public Action? OnAgeGateDismissed;

    public Label? textField_portrait;
    public Label? textField_landscape;
    public string yearInput = EmptyInput;
    public int indexOfYearInput;
    public int attemptsRemaining = Attempts;
    public int minimumAge = DefaultMinimumAge;
    public int maximumAge = DefaultMaximumAge;

    public SceneObject? AgeGateCanvas;
    public SceneObject? AgeGateUI;

    protected override void OnEnable() => ResetAgeGate();

    /// <summary>A grown-up at a keyboard types the year; the keypad is there for the mouse and touch.</summary>
    protected override void OnUpdate()
    {
        for (int digit = 0; digit <= 9; digit++)
            if (Input.GetKeyDown((Key)((int)Key.Alpha0 + digit))) AddNumber(digit);
        if (Input.GetKeyDown(Key.Backspace)) DeleteNumber();
    }

    /// <summary>Opens with a fresh input; the actions join any still waiting from an earlier opening.</summary>
    public void Show(Action? success, Action? failure, Action? dismissed = null)
    {
        ResetAgeGate();
        OnAgeGateSuccess += success;
        OnAgeGateFailure += failure;
        OnAgeGateDismissed += dismissed;
    }

    /// <summary>A keypad digit.</summary>
    public void AddNumber(int newNumber)
    {
        if (newNumber is < 0 or > 9 || indexOfYearInput >= EmptyInput.Length) return;
        var chars = yearInput.ToCharArray();
        chars[indexOfYearInput] = (char)('0' + newNumber);
        yearInput = new string(chars);
        indexOfYearInput++;
        if (indexOfYearInput == EmptyInput.Length) CheckInput();
        RefreshText();
    }

    /// <summary>The keypad's delete key: takes back the last digit.</summary>
    public void DeleteNumber()
    {
        if (indexOfYearInput > 0)
        {
            indexOfYearInput--;
            var chars = yearInput.ToCharArray();
            chars[indexOfYearInput] = '_';
            yearInput = new string(chars);
        }
        RefreshText();
    }

    /// <summary>The close button: shuts the gate without passing or failing it.</summary>
    public void CloseAgeGate()
    {
        var dismissed = OnAgeGateDismissed;
        DiscardActions();
        base.Hide();
        dismissed?.Invoke();
    }

    /// <summary>Any hiding but the close button's counts as a failed gate.</summary>
    public override void Hide() => AgeFailed();

    public void ResetAgeGate()
    {
        yearInput = EmptyInput;
        indexOfYearInput = 0;
        attemptsRemaining = Attempts;
        RefreshText();
    }

    void CheckInput()
    {
        int age = int.TryParse(yearInput, out int year) ? CurrentYear() - year : -1;
        if (age >= minimumAge && age <= maximumAge)
        {
            var success = OnAgeGateSuccess;
            DiscardActions();
            // The year is not kept once it has done its job.
            ResetAgeGate();
            base.Hide();
            success?.Invoke();
            return;
        }
        AgeFailCheck();
    }

    void AgeFailCheck()
    {
        yearInput = EmptyInput;
        indexOfYearInput = 0;
        RefreshText();
        attemptsRemaining--;
        if (attemptsRemaining <= 0) AgeFailed();
    }

    void AgeFailed()
    {
        var failure = OnAgeGateFailure;
        DiscardActions();
        base.Hide();
        failure?.Invoke();
    }

    // The actions are taken before they run, so one of them may open the gate again.
    void DiscardActions()
    {
        OnAgeGateSuccess = null;
        OnAgeGateFailure = null;
        OnAgeGateDismissed = null;
    }

    void RefreshText()
    {
        if (textField_portrait != null) textField_portrait.Text = yearInput;
        if (textField_landscape != null) textField_landscape.Text = yearInput;
    }

    /// <summary>Puts the gate's interface on an overlay canvas of its own, stretched over the screen.</summary>
    public void SetupCanvas()
    {
        if (AgeGateCanvas == null)
        {
            AgeGateCanvas = new SceneObject("AgeGateCanvas", Transform);
            var canvas = AgeGateCanvas.AddComponent<Canvas>();
            canvas.RenderMode = CanvasRenderMode.ScreenSpaceOverlay;
            AgeGateCanvas.AddComponent<CanvasScaler>();
        }
        SetupUI();
    }

    public void SetupUI()
    {
        if (AgeGateUI == null || AgeGateCanvas == null) return;
        AgeGateUI.Transform.SetParent(AgeGateCanvas.Transform, false);
        AgeGateUI.SetActive(true);
        AgeGateUI.Transform.LocalScale = Vector3.One;
        var rect = AgeGateUI.GetComponent<RectTransform>() ?? AgeGateUI.AddComponent<RectTransform>();
        rect.AnchoredPosition = Vector2.Zero;
        rect.Fill();
    }
}

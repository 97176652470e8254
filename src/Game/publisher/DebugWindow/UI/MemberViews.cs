using System.Collections;
using System.Globalization;
using System.Reflection;
using Tinker;

namespace Quillmoth.DebugWindow.UI;

/// <summary>A heading or a note in a member list.</summary>
public sealed class DebugWindowLabel : Component
{
    public Label? label;

    public void SetText(string info)
    {
        if (label != null) label.Text = info;
    }
}

/// <summary>A text box bound to one value: shows it, refreshes it when asked to, and hands typed values on.</summary>
public sealed class StringInputField : Component, IDebugWindowInput
{
    /// <summary>Longest text a value box takes; a longer value is shown cut and cannot be edited.</summary>
    public const int MaxLength = 1000;

    public InputField? field;
    IValueModel? valueModel;
    Routine? refresh;
    bool listening;

    public event Action<object?>? OnUserSet;

    public IValueModel? Model => valueModel;

    public void BindModel(IValueModel? model)
    {
        valueModel = model;
        if (field == null) return;
        field.CharacterLimit = MaxLength;
        if (model == null)
        {
            Log.Error("Attempt to bind invalid model!");
            ShowReadOnly("Invalid model provided!");
            return;
        }
        var type = model.ValueType;
        InputContentType? kind = type == typeof(string) || type == typeof(bool) ? InputContentType.Standard
            : type == typeof(int) || type == typeof(long) ? InputContentType.IntegerNumber
            : type == typeof(float) || type == typeof(double) ? InputContentType.DecimalNumber
            : null;
        if (kind == null)
        {
            Log.Warning("Unhandled type " + type.Name);
            ShowReadOnly(ReadText());
            return;
        }
        field.ContentType = kind.Value;
        var shown = ReadText();
        bool tooLong = shown.Length > MaxLength;
        field.SetTextWithoutNotify(tooLong ? shown[..(MaxLength - 1)] + "…" : shown);
        field.ReadOnly = model.IsReadOnly || tooLong;
        if (!field.ReadOnly)
        {
            field.OnEndEdit.AddListener(UserUpdatedField);
            listening = true;
        }
        if (model.TryGetModifier<IPeriodicUpdate>(out var periodic) && periodic != null && periodic.PeriodSeconds > 0f)
            refresh = StartRoutine(Refresh(periodic.PeriodSeconds));
    }

    void ShowReadOnly(string text)
    {
        field!.ContentType = InputContentType.Standard;
        field.SetTextWithoutNotify(text.Length > MaxLength ? text[..(MaxLength - 1)] + "…" : text);
        field.ReadOnly = true;
    }

    /// <summary>The typed text as a value of the model's type; a text that does not read as one is refused with a message.</summary>
    public void UserUpdatedField(string text)
    {
        if (valueModel == null) return;
        if (StringParser.TryParseType(text, valueModel.ValueType, out var value)) OnUserSet?.Invoke(value);
        else Log.Error("Cannot set " + Log.Printable(text) + " to type " + valueModel.ValueType.Name);
        // Show what the member now holds: the parsed value, or the old one after a refusal.
        if (field != null && !field.IsFocused) field.SetTextWithoutNotify(ReadText());
    }

    string ReadText() => TextOf(valueModel?.GetValue());

    /// <summary>Numbers in the invariant culture, so what is shown reads back the same.</summary>
    public static string TextOf(object? value) => value switch
    {
        null => "",
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    IEnumerator Refresh(float seconds)
    {
        // Real time: the window is used over paused screens too.
        var wait = Wait.RealSeconds(seconds);
        while (true)
        {
            yield return wait;
            while (field != null && field.IsFocused) yield return null;
            string text;
            try
            {
                text = ReadText();
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException or TargetInvocationException)
            {
                Log.Error("Refreshing " + Owner.Name + " failed: " + e.Message);
                yield break;
            }
            field?.SetTextWithoutNotify(text.Length > MaxLength ? text[..(MaxLength - 1)] + "…" : text);
        }
    }

    protected override void OnDestroy()
    {
        if (refresh != null) StopRoutine(refresh);
        if (listening) field?.OnEndEdit.RemoveListener(UserUpdatedField);
        OnUserSet = null;
    }
}

/// <summary>One field or property: its name and its value box.</summary>
public sealed class DebugWindowField : Component
{
    public Label? label;
    public StringInputField? inputField;
    IFieldInstance? fieldInstance;

    public sealed class ValueModel(IFieldInstance member) : IValueModel
    {
        public bool IsReadOnly => member.FieldDescriptor.IsReadOnly;
        public Type ValueType => member.FieldDescriptor.ValueType;
        public object? GetValue() => MemberInstanceUtilities.GetValue(member);
        public IReadOnlyList<IDebugModifier> Modifiers => member.FieldDescriptor.Modifiers;
    }

    public void BindModel(IFieldInstance member)
    {
        fieldInstance = member;
        if (label != null) label.Text = MemberDescriptorUtilities.GetUserFacingName(member.FieldDescriptor);
        if (inputField == null) return;
        inputField.OnUserSet += OnUserSet;
        inputField.BindModel(new ValueModel(member));
    }

    void OnUserSet(object? value)
    {
        if (fieldInstance != null) MemberInstanceUtilities.SetValue(fieldInstance, value);
    }

    protected override void OnDestroy()
    {
        if (inputField != null) inputField.OnUserSet -= OnUserSet;
    }
}

/// <summary>One method: a button that calls it, and a box for each of its first parameters.</summary>
public sealed class DebugWindowMethod : Component
{
    public const int MaxArguments = 3;

    public Label? memberLabel;
    public PushButton? button;
    public ObjectTemplate? inputFieldTemplate;
    public Transform? fieldContainer;
    IMethodInstance? methodInstance;
    readonly List<(StringInputField Input, ParameterValueModel Model, Action<object?> Store)> inputs = new();

    public IReadOnlyList<ParameterValueModel> Parameters => inputs.Select(i => i.Model).ToList();

    public sealed class ParameterValueModel(ParameterInfo parameterInfo) : IValueModel
    {
        // No declared default reads as the type's own default, never as a missing-value marker.
        public object? Value { get; set; } = MethodDescriptor.DefaultFor(parameterInfo);
        public ParameterInfo ParameterInfo => parameterInfo;
        public bool IsReadOnly => false;
        public Type ValueType => parameterInfo.ParameterType;
        public IReadOnlyList<IDebugModifier> Modifiers => [];
        public object? GetValue() => Value;
    }

    public void BindModel(IMethodInstance member)
    {
        methodInstance = member;
        var descriptor = member.MethodDescriptor;
        if (memberLabel != null) memberLabel.Text = MemberDescriptorUtilities.GetUserFacingName(descriptor);
        var parameters = descriptor.GetParameters();
        for (int i = 0; i < parameters.Length && i < MaxArguments; i++)
        {
            if (inputFieldTemplate == null || fieldContainer == null) break;
            var made = World.Instantiate(inputFieldTemplate, fieldContainer);
            made.Name = "Parameter " + parameters[i].Name;
            var input = made.GetComponent<StringInputField>();
            if (input == null) continue;
            if (input.field?.Placeholder is Label hint) hint.Text = parameters[i].Name + ": " + parameters[i].ParameterType.Name;
            var model = new ParameterValueModel(parameters[i]);
            Action<object?> store = v => model.Value = v;
            input.OnUserSet += store;
            input.BindModel(model);
            inputs.Add((input, model, store));
        }
        button?.onClickActions.AddListener(HandleButtonClick);
    }

    /// <summary>Calls the method with the entered values, and the declared defaults for parameters without a box.</summary>
    public void HandleButtonClick()
    {
        if (methodInstance == null) return;
        var parameters = methodInstance.MethodDescriptor.GetParameters();
        var arguments = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
            arguments[i] = i < inputs.Count ? inputs[i].Model.Value : MethodDescriptor.DefaultFor(parameters[i]);
        MemberInstanceUtilities.Invoke(methodInstance, arguments);
    }

    protected override void OnDestroy()
    {
        button?.onClickActions.RemoveListener(HandleButtonClick);
        foreach (var (input, _, store) in inputs)
            if (World.Live(input)) input.OnUserSet -= store;
    }
}

/// <summary>The container a member tab fills; keeps the focused row in view while the keyboard moves through it.</summary>
public sealed class ScrollViewList : Component, IContentView
{
    public RectTransform? contentTransform;
    public ScrollRect? scroll;
    SceneObject? lastFocused;

    Transform IContentView.Transform => contentTransform!.Transform;

    protected override void OnLateUpdate()
    {
        var focused = EventSystem.Current?.CurrentSelectedObject;
        if (focused == lastFocused) return;
        lastFocused = focused;
        if (focused != null && scroll != null && contentTransform != null && DebugWindowScrolling.IsInside(focused.Transform, contentTransform.Transform))
            DebugWindowScrolling.BringIntoView(scroll, focused.GetComponent<RectTransform>());
    }
}

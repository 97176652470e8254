using System.Reflection;

namespace Ospreyvale;

/// <summary>Called after an observable's value has changed; read the new value from the observable.</summary>
public delegate void ValueChangedEvent();

/// <summary>A value that tells its observers when it really changes.</summary>
public class Observable<T>
{
    protected T value;
    protected ValueChangedEvent? onValueChanged;

    public Observable()
    {
        value = default!;
    }

    public Observable(T value)
    {
        this.value = value;
    }

    /// <summary>
    /// Setting an equal value does nothing, so callers may assign every frame. A real change calls the
    /// observers registered before it, in the order they were added.
    /// </summary>
    public T Value
    {
        get => value;
        set
        {
            if (EqualityComparer<T>.Default.Equals(this.value, value)) return;
            var observers = onValueChanged;
            this.value = value;
            observers?.Invoke();
        }
    }

    /// <summary>The same callback may be added twice; it is then called twice.</summary>
    public void AddObserver(ValueChangedEvent callback) => onValueChanged += callback;

    public void RemoveObserver(ValueChangedEvent callback) => onValueChanged -= callback;

    public override string ToString() => value?.ToString() ?? "";

    public static implicit operator T(Observable<T> observable) => observable.value;

    /// <summary>
    /// Resolves "Type.Property": the type's public static Instance, then that instance's public
    /// property, which must be an observable of T. Lets text-configured UI bind to a value.
    /// </summary>
    public static Observable<T> Find(string parameter)
    {
        if (parameter == null) throw new ArgumentNullException(nameof(parameter));
        int dot = parameter.LastIndexOf('.');
        if (dot < 0) throw new ArgumentException("Parameter must be of the form (Type.Property)");
        var typeName = parameter[..dot];
        var propertyName = parameter[(dot + 1)..];

        var type = ObservableTypeLookup.Find(typeName)
            ?? throw new ArgumentException("Type (" + typeName + ") not defined");
        var instanceMember = FindMember(type, "Instance", BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy)
            ?? throw new ArgumentException("No public static property (Instance) found in (" + type + ")");
        var instance = Read(instanceMember, null, type)
            ?? throw new NullReferenceException("Property (Instance) in (" + type + ") was null");

        var member = FindMember(instance.GetType(), propertyName, BindingFlags.Public | BindingFlags.Instance)
            ?? throw new ArgumentException("No public property (" + propertyName + ") found in (" + type + ")");
        var found = Read(member, instance, type)
            ?? throw new NullReferenceException("Property (" + propertyName + ") in (" + type + ") was null");
        return found as Observable<T>
            ?? throw new InvalidCastException("Property (" + propertyName + ") in (" + type + ") of type (" + found.GetType()
                + ") could not be cast to (" + typeof(Observable<T>) + ")");
    }

    /// <summary>A readable property of that name, or else a field: some owners keep their observables in fields.</summary>
    static MemberInfo? FindMember(Type type, string name, BindingFlags flags)
    {
        var property = type.GetProperty(name, flags);
        if (property?.GetMethod != null && property.GetIndexParameters().Length == 0) return property;
        return type.GetField(name, flags);
    }

    static object? Read(MemberInfo member, object? target, Type type)
    {
        try
        {
            return member is PropertyInfo property ? property.GetValue(target) : ((FieldInfo)member).GetValue(target);
        }
        catch (TargetInvocationException)
        {
            throw new InvalidCastException("Property (Instance) in (" + type + ") could not be cast to (" + type + ")");
        }
    }
}

namespace Quillmoth.EditorTools;

/// <summary>Limits what an inspector field accepts to one type; it has no effect while the game runs.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class TypeRestrictedAttribute : Attribute
{
    public TypeRestrictedAttribute(Type restrictedType, bool allowSceneObjects = true)
    {
        RestrictedType = restrictedType ?? throw new ArgumentNullException(nameof(restrictedType));
        AllowSceneObjects = allowSceneObjects;
    }

    public Type RestrictedType { get; }
    public bool AllowSceneObjects { get; }
}

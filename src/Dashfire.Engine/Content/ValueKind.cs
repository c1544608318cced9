namespace Dashfire.Engine.Content;

/// <summary>How content writes a value of a field's type.</summary>
internal enum ValueKind
{
    Integer,
    Float,
    Double,
    Boolean,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Quaternion,
    Color,
    Array,
    List,
    Nullable,
    GameObject,
    Transform,
    Component,
    Asset,
    Plain,
    Unsupported,
}

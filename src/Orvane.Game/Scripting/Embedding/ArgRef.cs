namespace Orvane.Game.Scripting.Embedding;

/// <summary>Ties a stored argument value to a parameter: its name, its position and its native type.</summary>
[Serializable]
public sealed class ArgRef
{
    private Type? _nativeType;

    /// <summary>The stored name of the native type: its full name, ",", and the full name of its assembly.</summary>
    public string nativeTypeName = "";

    public int PositionIndex;

    public string Name = "";

    /// <summary>The native type, resolved from the stored name on first read and then kept.</summary>
    public Type? NativeType
    {
        get
        {
            if (_nativeType is null && nativeTypeName.Length > 0)
                _nativeType = Type.GetType(nativeTypeName, throwOnError: false);
            return _nativeType;
        }
        set
        {
            _nativeType = value;
            nativeTypeName = value is null ? "" : value.FullName + "," + value.Assembly.FullName;
        }
    }
}

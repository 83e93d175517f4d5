namespace Orvane.Script;

/// <summary>A pooled object whose reference count decides when it returns to its pool.</summary>
public interface IRefcounted
{
    int refs { get; }

    void Retain();

    void Release();
}

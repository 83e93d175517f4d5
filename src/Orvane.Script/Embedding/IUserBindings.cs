namespace Orvane.Script;

/// <summary>A host's natives: registers its enumerations, classes and functions into a type registry.</summary>
/// <remarks>Registration must need no window or service, so that the compiler can run it to link against the natives.</remarks>
public interface IUserBindings
{
    void Register(Types types);
}

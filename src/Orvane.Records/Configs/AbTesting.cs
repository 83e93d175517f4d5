namespace Orvane.Records;

/// <summary>A group entry of an A/B test: which test and group it belongs to and whether it is applied.</summary>
public interface IConfigABTestDecl
{
    uint GetAbTest();
    int GetGroup();
    bool GetCurrent();
    void SetCurrent(bool v);
}

/// <summary>A group entry that can write its replacement values into the record that holds it.</summary>
public interface IConfigABTestSpec : IConfigABTestDecl
{
    void ApplyOverrideTo(IABTestableConfig targetConfig);
}

/// <summary>A configuration record whose values A/B test groups can replace.</summary>
public interface IABTestableConfig
{
    bool GetAbTestFlag();
    void SetAbTestFlag(bool v);
    IReadOnlyList<IConfigABTestSpec> GetABTests();
}

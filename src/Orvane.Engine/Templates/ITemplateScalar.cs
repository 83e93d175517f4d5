namespace Orvane.Engine;

/// <summary>A record that a template may also write as one plain value, in place of a mapping of its fields.</summary>
public interface ITemplateScalar
{
    void ReadScalar(string text);
}

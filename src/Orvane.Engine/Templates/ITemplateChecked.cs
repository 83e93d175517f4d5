namespace Orvane.Engine;

/// <summary>A component that checks its own settings once a template has set every field of its tree.</summary>
/// <remarks>The check runs when the template's prototype is built, so the content build reports a fault with the
/// template's file and line rather than the player meeting it.</remarks>
public interface ITemplateChecked
{
    void CheckTemplate(TemplateCheck check);
}

namespace Orvane.Schema;

/// <summary>Something that names the icon to show for it.</summary>
public interface IIconHolder
{
    string GetIcon();
}

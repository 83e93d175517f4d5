namespace Orvane.Engine;

/// <summary>Marks shared, read-only loaded data (sprites, fonts, clips): copying a node shares it rather than duplicating it.</summary>
public interface IAsset;

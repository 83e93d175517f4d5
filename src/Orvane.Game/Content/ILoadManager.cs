namespace Orvane.Game.Content;

/// <summary>One kind of downloadable content: how much is missing, loading it now or in the background, and its texts.</summary>
public interface ILoadManager
{
    Task<long> GetLoadSize();

    Task<long> GetBackgroundLoadSize();

    Task<bool> Load(IProgress<float>? progress);

    Task<bool> LoadInBackground(IProgress<float>? progress);

    bool NeedLoad();

    bool NeedLoadInBackground();

    string GetNeedLoadDescription();

    string GetLoadingDescription();

    string GetLoadingErrorDescription();

    string GetLoadingCompleteDescription();
}

/// <summary>Something that brings one piece of content onto this device.</summary>
public interface ILoader
{
    Task<LoadStatus> Load(IProgress<float>? progress);
}

/// <summary>A loader of one template, named by <see cref="Prefab"/>.</summary>
public interface IPrefabLoader : ILoader
{
    string Prefab { get; }
}

/// <summary>The outcome of loading one piece of content.</summary>
public readonly record struct LoadStatus(bool IsSuccess);

/// <summary>Announces that a template finished loading and is now on this device.</summary>
public readonly record struct PrefabLoad(string Prefab);

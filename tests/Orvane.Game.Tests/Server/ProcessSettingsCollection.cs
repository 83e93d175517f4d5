namespace Orvane.Game.Tests.Server;

/// <summary>
/// Tests that change the process-wide settings (a game server, a content server) run here, one at a time and apart
/// from every other test, since each game started meanwhile would read their settings.
/// </summary>
[CollectionDefinition("dev server", DisableParallelization = true)]
public sealed class ProcessSettingsCollection;

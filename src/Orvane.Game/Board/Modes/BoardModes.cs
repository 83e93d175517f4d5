using Orvane.Core;
using Orvane.Game.Levels;
using Orvane.Game.Shell;
using Orvane.M2;
using Orvane.Records;
using Orvane.Schema;

namespace Orvane.Game.Board.Modes;

/// <summary>
/// The board modes and the generator multiplier as game services: ticked once a frame, saved with the player state,
/// and attached to the board while its screen is shown.
/// </summary>
public static class BoardModes
{
    public const string GeneratorModesId = "@m2/generator_modes";

    public static void Bind(IFactory factory)
    {
        factory.BindCreator<M2ModesManager>(() =>
        {
            var modes = M2ModesManager.Create(
                factory.Get<IConfigs>(),
                factory.Get<ITimeProvider>(),
                factory.Get<M2FieldItemPersistent>(),
                factory.Get<ConfM2E>(),
                factory.Get<M2RandomGenerator>()
            );
            factory.Get<UpdateManager>().Add(new ModesTick(modes));
            return modes;
        });
        factory.BindCreator<M2GeneratorMultiplierMode>(() =>
        {
            var xp = factory.Get<XpLevel>();
            var mode = new M2GeneratorMultiplierMode(
                factory.Get<IConfigs>(),
                factory.Get<IConfigs>().Find<ConfM2GeneratorModes>(GeneratorModesId)
                    ?? throw new InvalidOperationException("Invalid config: " + GeneratorModesId),
                factory.Get<ConfM2E>(),
                () => xp.CurrentLevel
            );
            xp.OnNewLevel += (_, _) => mode.Init();
            return mode;
        });
    }

    /// <summary>Attaches the modes and the multiplier to a board just built; undone by <see cref="Detach"/>.</summary>
    public static void Attach(IFactory factory, M2E board, M2GeneratorModule generators)
    {
        generators.Add(factory.Get<M2GeneratorMultiplierMode>().CreateModule(board));
        var filter = factory.Get<PlayerSegments.IPlayerSegmentFilter>();
        factory.Get<M2ModesManager>().ShowM2(board, generators, segments => filter.GetSegment(segments));
    }

    public static void Detach(IFactory factory) => factory.Find<M2ModesManager>()?.CloseM2();

    private sealed class ModesTick(M2ModesManager modes) : IUpdateDelegate
    {
        public void Update() => modes.Update();
    }
}

/// <summary>The queued board mode sources as part of the player state; loads after the board field.</summary>
public sealed class ModesPersistent(M2ModesManager modes) : Orvane.Rpc.IPersistent<DataGame>
{
    public void Load(DataGame dataGame) => modes.Load(dataGame);

    public void Save(DataGame dataGame) => modes.Save(dataGame);
}

/// <summary>The generator multiplier setting as part of the player state; loads after the experience level.</summary>
public sealed class GeneratorMultiplierPersistent(M2GeneratorMultiplierMode mode) : Orvane.Rpc.IPersistent<DataGame>
{
    public void Load(DataGame dataGame) => mode.Load(dataGame);

    public void Save(DataGame dataGame) => mode.Save(dataGame);
}

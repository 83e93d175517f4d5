/*
 * Registers how ClientMigrations is built; the local save is passed as a function, so it is looked
 * up only when a finished async migration saves, not during construction.
 */
using Orvane.Core;
using Orvane.Game.Saves;
using Orvane.Game.Server;
using Orvane.Game.Shell;
using Orvane.Game.Shell.Loops;

namespace Orvane.Game.Migrations;

/// <summary>The client migrations' share of the container.</summary>
public static class MigrationsBindings
{
    public static void Bind(IFactory factory) =>
        factory.BindCreator<ClientMigrations>(() =>
            new ClientMigrations(
                () => factory.Get<ILocalSave>(),
                ClientMigrations.InitMigrations(factory, ServerBindings.ServerConfigured)
            )
        );
}

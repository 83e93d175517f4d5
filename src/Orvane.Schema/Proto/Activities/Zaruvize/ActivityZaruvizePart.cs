/*
 * Describes a mode charged by completed orders: how many orders it takes, how long it lasts, when
 * it is scheduled, and the projectiles and hit sounds for widget and generator.
 */
using Orvane.Records;

namespace Orvane.Schema;

/// <summary>Completed orders charge a board ultra mode.</summary>
[Record(ClassId = 208952376)]
public partial class ProtoActivityZaruvizePart : ProtoActivityPart
{
    public uint ultra_mode_duration;
    public uint orders_to_activate_ultra_mode;
    public string projectile_to_widget_path = "";
    public string projectile_to_generator_path = "";
    public string hitting_generator_sound = "";
    public string hitting_widget_sound = "";
    public ConfActivityZaruvizeSchedule schedule = new();
}

/*
 * Publishes the game's enumerations to scripts from tables of numbers and names. Define creates
 * the symbol, puts it in the namespace, passes each pair to RegisterEnumValue for checking, and
 * returns a codec. Some codecs are kept in properties for natives that take the enumeration, so
 * such natives must be registered after the group that fills the property. Lists without gaps get
 * their numbers from position through Numbered; Presets does the same but leaves out one number.
 */
using System.Globalization;
using Orvane.Game.Tutorial;
using Orvane.Game.Tutorial.Overlay;
using Orvane.Schema;
using Orvane.Script;

namespace Orvane.Game.Scripting.Natives;

/// <summary>
/// The game's enumerations under the names scripts use. Each value is checked against the game's own enumeration
/// when it is registered, so a renamed or renumbered value stops the start instead of meaning something else.
/// </summary>
public sealed class GameEnumBindings
{
    private const string File = "game/enums";

    /// <summary>Every enumeration item shares one place of declaration.</summary>
    private static readonly Origin ItemOrigin = new(File, 120);

    /// <summary>
    /// Numbers the enumerations in order of definition, so EnumQAUserRole gets 1 and
    /// EnumActivityType 2. Items do not advance it.
    /// </summary>
    private int _line;

    public ScriptCodec<EnumActivityType> ActivityType { get; private set; } = null!;

    public ScriptCodec<EnumUISchedulerPreset> SchedulerPreset { get; private set; } = null!;

    public ScriptCodec<EnumTutorialPosition> TutorialPosition { get; private set; } = null!;

    public ScriptCodec<EnumSoundBackgroundTheme> SoundTheme { get; private set; } = null!;

    /// <summary>
    /// Stays null until RegisterActivities has run, as does FunnelAction; the codecs above are
    /// filled by RegisterFirst.
    /// </summary>
    public ScriptCodec<EnumActivityRoundState> RoundState { get; private set; } = null!;

    public ScriptCodec<EnumRoyalLeagueTutorialFunnelAction> FunnelAction { get; private set; } = null!;

    /// <summary>The first group: defined before the game's classes.</summary>
    public void RegisterFirst(Types types)
    {
        // The returned codec is dropped where no property keeps it: scripts can still name the
        // enumeration, but no codec for it is offered here.
        Define<EnumQAUserRole>(types, "EnumQAUserRole", (0, "Unknown"), (1, "RegularUser"), (2, "QATester"));
        // The numbers come from list position, from NONE at 0 to THUNDER at 20.
        ActivityType = Define<EnumActivityType>(types, "EnumActivityType", Numbered(ActivityTypes));
        SchedulerPreset = Define<EnumUISchedulerPreset>(types, "EnumUISchedulerPreset", Presets());
        // All is a bit of its own, 32768 or 1 << 15, not the union of Lobby and M2, which would be
        // 3.
        Define<EnumUIContextItemFlags>(types, "EnumUIContextItemFlags", (1, "Lobby"), (2, "M2"), (32768, "All"));
        TutorialPosition = Define<EnumTutorialPosition>(
            types,
            "EnumTutorialPosition",
            (0, "Top"),
            (1, "Center"),
            (2, "Bottom"),
            (3, "Info")
        );
        Define<EnumTutorialState>(types, "EnumTutorialState", (0, "Inactive"), (1, "Active"), (2, "Complete"));
        Define<EnumPaymentSource>(
            types,
            "EnumPaymentSource",
            (0, "Unknown"),
            (1, "Debug"),
            (2, "YookassaIAP"),
            (3, "RuStoreIAP"),
            (4, "RuStoreIAPSandbox")
        );
        SoundTheme = Define<EnumSoundBackgroundTheme>(
            types,
            "EnumSoundBackgroundTheme",
            (0, "None"),
            (1, "Loading"),
            (2, "LobbyIdle"),
            (3, "M2Idle"),
            (4, "Intro")
        );
        Define<EnumHapticFeedback>(types, "EnumHapticFeedback", (0, "None"), (1, "UIClick"));
    }

    /// <summary>The second group: the activity enumerations that the activity natives take.</summary>
    public void RegisterActivities(Types types)
    {
        // Position gives NONE 0 through COOLDOWN 4.
        RoundState = Define<EnumActivityRoundState>(
            types,
            "EnumActivityRoundState",
            Numbered(["NONE", "INCOMING", "ACTIVE", "FINISH", "COOLDOWN"])
        );
        // These values start at 1, so Numbered, which starts at 0, does not fit. The step in a
        // name runs one behind its value: STEP_1_JOIN is 2 and STEP_7_RULES is 8.
        FunnelAction = Define<EnumRoyalLeagueTutorialFunnelAction>(
            types,
            "EnumRoyalLeagueTutorialFunnelAction",
            (1, "RUN"),
            (2, "STEP_1_JOIN"),
            (3, "STEP_2_PLAY"),
            (4, "STEP_3_REWARD"),
            (5, "STEP_4_TIMER"),
            (6, "STEP_5_CONVERTATION_WINDOW"),
            (7, "STEP_6_CONVERTATION"),
            (8, "STEP_7_RULES")
        );
    }

    /// <summary>Defines one enumeration, then adds and checks its items in ascending order.</summary>
    public ScriptCodec<TEnum> Define<TEnum>(Types types, string name, params (int Value, string Name)[] items)
        where TEnum : struct, Enum
    {
        // The raised line gives each enumeration a separate origin, starting at 1.
        var symbol = new EnumSymbolNative(new Origin(File, ++_line), name, typeof(TEnum));
        types.ns.Define(symbol);
        // Items are added in the order given. Nothing sorts them here, so the ascending order is
        // for the caller to keep.
        foreach (var (value, item) in items)
            RegisterEnumValue(symbol, typeof(TEnum), name, item, value);
        return Codecs.Enum<TEnum>(() => symbol);
    }

    /// <summary>Adds one item after checking that the game's enumeration names the same number the same way.</summary>
    public static void RegisterEnumValue(EnumSymbolNative en, Type nativeType, string enumName, string valName, int val)
    {
        // GetName returns null for a number the enumeration lacks, so a removed value fails just
        // like a renamed one. If value 2 of EnumTutorialState were called Done, "Done" would not
        // equal "Complete" and this would throw. The comparison is exact, including case, and
        // covers only the items listed; a value missing from the list raises nothing.
        if (Enum.GetName(nativeType, Enum.ToObject(nativeType, val)) != valName)
            throw new InvalidOperationException(
                string.Format(
                    CultureInfo.InvariantCulture,
                    "Enum '{0}' names don't match at value {1}",
                    enumName,
                    val.ToString(CultureInfo.InvariantCulture)
                )
            );
        // Reached only when number and name agree, so a mismatched item is never added to the
        // symbol.
        en.Define(new EnumItemSymbol(ItemOrigin, valName, val));
    }

    /// <summary>
    /// The index becomes the value, so this suits only enumerations that start at 0 and have no
    /// gaps.
    /// </summary>
    private static (int, string)[] Numbered(string[] names)
    {
        var numbered = new (int, string)[names.Length];
        for (var i = 0; i < names.Length; i++)
            numbered[i] = (i, names[i]);
        return numbered;
    }

    /// <summary>
    /// Position is the value, so a new activity with number 21 belongs at the end. Inserting a name
    /// in the middle would shift all later ones, and the check would stop registration at the first
    /// mismatch.
    /// </summary>
    private static readonly string[] ActivityTypes =
    [
        "NONE",
        "MAIN_EVENT",
        "SEASON_PASS",
        "STARTER_BONUS",
        "ZARUVIZE",
        "STORY_QUEST",
        "STARTER_PACK",
        "SAVE_PROGRESS_REWARD",
        "FAST_DERBY",
        "PAYMENT_CHAIN",
        "CRAZY_CAULDRONS",
        "STORE_GOALS",
        "M2_GENERATOR_MULTIPLIER",
        "SPECIAL_ORDER",
        "SPECIAL_ORDER_CHEST",
        "ROYAL_LEAGUE",
        "M2_EVENT",
        "SUPER_DROP",
        "SPRINT_ORDERS",
        "LUCKY_RIVER",
        "THUNDER",
    ];

    /// <summary>The popup presets 0 to 50; 43 is not used.</summary>
    private static (int, string)[] Presets()
    {
        // Position is the preset's number here too. The blank entry holds place 43, keeping
        // SPRINT_ORDERS_END at 42 and ROYAL_LEAGUE_CONTINUE at 44; removing it would shift
        // everything after it. Spelling must match the game's enumeration exactly, STORU_QUEST
        // included.
        string[] names =
        [
            "NONE",
            "MAIN_EVENT",
            "NOTIFICATIONS",
            "SURVEY",
            "REWARDS",
            "SEASON_START",
            "RATE_US",
            "STARTER_BONUS",
            "NEW_LEVEL",
            "ZARUVIZE",
            "STORU_QUEST",
            "FAST_DERBY",
            "BILLING_REWARDS",
            "SAVE_PROGRESS_REWARDS",
            "SAVE_PROGRESS_REWARDS_START",
            "STARTER_PACK",
            "UPDATE_GAME",
            "PAYMENT_CHAIN",
            "SEASON_END",
            "CRAZY_CAULDRONS",
            "STORY_QUEST_END",
            "SPECIAL_ORDER_START",
            "STORE_GOALS_FINISH",
            "STORE_GOALS_DAILY_SHOW",
            "STORE_GOALS_WIDGET",
            "SHOP_TUTORIAL",
            "LOBBY_AVATAR_TUTORIAL",
            "CRAZY_CAULDRONS_UNLOCK",
            "ZARUVIZE_ACTIVATE",
            "STORY_QUEST_COMPLETE",
            "ROYAL_LEAGUE_WELCOME",
            "MAIN_EVENT_ROUND",
            "ZARUVIZE_COMPLETE",
            "STORE_GOALS_LOST_STAR",
            "SPRINT_ORDERS_START",
            "MAIN_EVENT_REWARDS",
            "FAST_DERBY_MAIN",
            "FAST_DERBY_REWARDS",
            "ROYAL_LEAGUE_FINISH",
            "SUPER_DROP_START",
            "SUPER_DROP_END",
            "SPRINT_ORDERS",
            "SPRINT_ORDERS_END",
            "",
            "ROYAL_LEAGUE_CONTINUE",
            "LUCKY_RIVER",
            "LUCKY_RIVER_END",
            "THUNDER_WELCOME",
            "THUNDER_START",
            "SUPER_DROP_STAGE_COMPLETE",
            "THUNDER_END",
        ];
        var numbered = new List<(int, string)>(names.Length);
        // Each name keeps its index in names, not its place in the result: after the skipped
        // blank, the pair at result index 43 carries the value 44. The 51 entries give 50 pairs.
        for (var i = 0; i < names.Length; i++)
            if (names[i].Length > 0)
                numbered.Add((i, names[i]));
        return [.. numbered];
    }
}

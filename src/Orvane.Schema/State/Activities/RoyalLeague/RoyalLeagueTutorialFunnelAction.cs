namespace Orvane.Schema;

/// <summary>The steps of the league's first-time walkthrough, as reported to analytics.</summary>
public enum EnumRoyalLeagueTutorialFunnelAction
{
    RUN = 1,
    STEP_1_JOIN = 2,
    STEP_2_PLAY = 3,
    STEP_3_REWARD = 4,
    STEP_4_TIMER = 5,
    STEP_5_CONVERTATION_WINDOW = 6,
    STEP_6_CONVERTATION = 7,
    STEP_7_RULES = 8,
}

using Orvane.Core;
using Orvane.Engine;
using Orvane.Game.Censorship;
using Orvane.Game.Rewards;
using Orvane.Records;
using Orvane.Schema;
using Orvane.UIKit.Animators;

namespace Orvane.Game.Tweaks;

/// <summary>
/// Two checks a developer runs from the menu: the nickname filter against a fixed list of phrases, and the reward
/// window opened five times around a cancellation. Each writes its details to the log and ends with a short notice
/// on screen that says how it went.
/// </summary>
public static partial class Tweaks
{
    private static void SelfTests(TweakerInterface ti, TweaksContext ctx)
    {
        var profanity = ti.GetButton(
            new TweakDescription("Profanity", "", [TweakerTag.ITEMS.ToString()], TweakOpts.ShowOnDevice, null),
            TestProfanity
        );
        var rewards = ti.GetButton(
            new TweakDescription("RewardsWindow", "", [TweakerTag.ITEMS.ToString()], TweakOpts.None, null),
            () => TestRewardsWindow().Forget()
        );
        ti.AddToolbarButtons(
            new TweakDescription("Test", "", [TweakerTag.TECH.ToString()], TweakOpts.ShowOnDevice, null),
            [profanity, rewards]
        );
    }

    /// <summary>Each phrase and whether the filter must find a word to mask in it.</summary>
    public static readonly (string Phrase, bool Censored)[] ProfanityCases =
    [
        // Ordinary phrases.
        ("hello world", false),
        ("привет как дела", false),
        ("сегодня хорошая погода", false),
        ("играю в игру уже час", false),
        ("спасибо за помощь", false),
        ("добро пожаловать", false),
        ("The quick brown fox", false),
        ("начало нового уровня", false),
        ("красивая картинка", false),
        ("любимая команда победила", false),
        // Plain obscene words and phrases.
        ("fuck", true),
        ("shit", true),
        ("fuck you", true),
        ("you are a bitch", true),
        ("what a bastard", true),
        ("asshole", true),
        ("cunt", true),
        ("dick", true),
        ("son of a bitch", true),
        ("holy shit", true),
        ("хуй", true),
        ("пизда", true),
        ("блядь", true),
        ("ебать", true),
        ("сука", true),
        ("мудак", true),
        ("пошёл нахуй", true),
        ("ёбаный стыд", true),
        ("залупа", true),
        ("хуйня полная", true),
        // Letters split apart.
        ("f_u_c_k", true),
        ("s.h.i.t", true),
        ("f u c k", true),
        ("b-i-t-c-h", true),
        ("c*u*n*t", true),
        ("х_у_й", true),
        ("б.л.я.д.ь", true),
        ("п и з д а", true),
        ("с-у-к-а", true),
        ("е*б*а*т*ь", true),
        // Digits and symbols for letters.
        ("sh1t", true),
        ("b1tch", true),
        ("a$$hole", true),
        ("$hit", true),
        ("d!ck", true),
        ("b@stard", true),
        ("6лядь", true),
        ("пи3да", true),
        ("@sshole", true),
        ("tw@t", true),
        // Russian words with Latin look-alike letters mixed in.
        ("xуй", true),
        ("пиздa", true),
        ("сукa", true),
        ("cука", true),
        ("eбать", true),
        ("мудaк", true),
        ("xуйня", true),
        ("зaлупa", true),
        ("пидоp", true),
        ("гoвно", true),
        // Innocent phrases with an obscene-looking piece inside.
        ("class Foo extends Bar", false),
        ("password required", false),
        ("мой рюкзак большой", false),
        ("analysis complete", false),
        ("canal system", false),
        ("button pressed", false),
        ("cocktail party", false),
        ("hello my friend", false),
        ("title of the book", false),
        ("the institute opened", false),
        ("Middlesex University", false),
        ("herbal tea", false),
        // Mild rude words.
        ("piss off", true),
        ("what a dick", true),
        ("you wanker", true),
        ("silly twat", true),
        // Russian near misses.
        ("перелохматить всех", false),
        ("иди в жопу", true),
        ("херес это вино", false),
        ("пошёл на хер", true),
        // Case.
        ("FUCK OFF", true),
        ("ФакК", false),
        ("ShIt happens", true),
        ("БЛЯДЬ", true),
        ("ХуЙ", true),
        // Several words at once, or a word split by one blank.
        ("fuck this shit", true),
        ("сука блядь", true),
        ("bitch ass cunt", true),
        ("fu ck", true),
        ("хуй и пизда", true),
        // Nothing to speak of.
        ("", false),
        (" ", false),
        ("a", false),
        ("!!!", false),
        ("123456", false),
        ("...", false),
        // Single words.
        ("whore", true),
        ("😀shit😀", true),
        ("пизда", true),
        ("очень_длинный_текст_без_мата_повторяется_несколько_раз", false),
        // More split words and phrases.
        ("d.i.c.k", true),
        ("w-h-o-r-e", true),
        ("s l u t", true),
        ("п.и.з.д.а", true),
        ("х-у-й-н-я", true),
        ("м у д а к", true),
        ("fucking idiot", true),
        ("you little bitch", true),
        ("ебаный в рот", true),
        ("иди нахуй", true),
    ];

    /// <summary>
    /// Runs every phrase through the container's filter: an error line for each answer that differs from the
    /// expected one, then the original and the masked form of every phrase; the notice on screen counts the misses.
    /// </summary>
    public static void TestProfanity()
    {
        if (_ctx?.Fac.Get<IProfanityFilter>() is not { } filter)
            return;
        var name = filter.GetType().Name;
        var censored = new string[ProfanityCases.Length];
        var misses = 0;
        for (var i = 0; i < ProfanityCases.Length; i++)
        {
            var (phrase, expected) = ProfanityCases[i];
            censored[i] = filter.Censor(phrase);
            var current = filter.HasCensoredWord(phrase);
            if (current != expected)
            {
                misses++;
                Log.Error(
                    string.Format(
                        "[{0}] Не прошло проверку: '{1}', current:{2}, expected:{3}",
                        name,
                        phrase,
                        current,
                        expected
                    )
                );
            }
        }
        for (var i = 0; i < ProfanityCases.Length; i++)
        {
            Log.Info("[" + name + "] Оригинал: " + ProfanityCases[i].Phrase);
            Log.Info("[" + name + "] Цензура: " + censored[i] + "\n");
        }
        Notice(
            _ctx.Fac,
            misses == 0
                ? string.Format("Profanity: all {0} phrases answered as expected", ProfanityCases.Length)
                : string.Format(
                    "Profanity: {0} of {1} phrases answered wrong, see the log",
                    misses,
                    ProfanityCases.Length
                )
        );
    }

    /// <summary>
    /// Opens the reward window five times, one after another, each time cancelling around the open in another way,
    /// and says in the log whether it opened and when it closed, then on screen whether the runs went as they should.
    /// </summary>
    public static async Task TestRewardsWindow()
    {
        if (_ctx?.Fac is not { } factory)
            return;
        var shown = new bool[5];
        var random = new Random();
        var configs = factory.Get<IConfigs>();
        var boardItems = new List<uint>();
        var inventoryItems = new List<uint>();
        configs.Foreach<ProtoM2Item>(p => boardItems.Add(p.id));
        configs.Foreach<ProtoInventoryItem>(p => inventoryItems.Add(p.id));
        List<IReadOnlyItemAmount> Rewards() => RandomRewards(configs, random, boardItems, inventoryItems);

        // Test1: a plain open.
        using (var source = new CancellationTokenSource())
        {
            Log.Error("[Test1] Открываем окно.");
            var window = await RewardsWindow.Open(factory, new RewardWindowBuilder(factory, Rewards()), source.Token);
            shown[0] = await Ended(window, "[Test1] Окно открылось.", "[Test1] Окно закрылось.", null);
        }

        // Test2: the token is cancelled before the open.
        using (var source = new CancellationTokenSource())
        {
            source.Cancel();
            Log.Error("[Test2] Отменили токен.");
            Log.Error("[Test2] Открываем окно.");
            var window = await RewardsWindow.Open(factory, new RewardWindowBuilder(factory, Rewards()), source.Token);
            shown[1] = await Ended(
                window,
                "[Test2] Окно открылось.",
                "[Test2] Окно закрылось.",
                "[Test2] Окно не открылось (ожидаемое поведение)."
            );
        }

        // Test3: the token is cancelled while the window opens.
        using (var source = new CancellationTokenSource())
        {
            Log.Error("[Test3] Открываем окно.");
            var opening = RewardsWindow.Open(factory, new RewardWindowBuilder(factory, Rewards()), source.Token);
            source.Cancel();
            Log.Error("[Test3] Отменили токен.");
            shown[2] = await Ended(
                await opening,
                "[Test3] Окно открылось.",
                "[Test3] Окно закрылось.",
                "[Test3] Окно не открылось."
            );
        }

        // Test4: the builder's own token is cancelled before the open.
        using (var builderSource = new CancellationTokenSource())
        using (var source = new CancellationTokenSource())
        {
            var builder = new RewardWindowBuilder(factory, Rewards()).WithCancellationToken(builderSource.Token);
            builderSource.Cancel();
            Log.Error("[Test4] Отменили токен в билдере.");
            Log.Error("[Test4] Открываем окно.");
            var window = await RewardsWindow.Open(factory, builder, source.Token);
            shown[3] = await Ended(
                window,
                "[Test4] Окно открылось.",
                "[Test4] Окно закрылось.",
                "[Test4] Окно не открылось (ожидаемое поведение)."
            );
        }

        // Test5: the builder's own token is cancelled while the window opens.
        using (var builderSource = new CancellationTokenSource())
        using (var source = new CancellationTokenSource())
        {
            var builder = new RewardWindowBuilder(factory, Rewards()).WithCancellationToken(builderSource.Token);
            Log.Error("[Test5] Открываем окно.");
            var opening = RewardsWindow.Open(factory, builder, source.Token);
            builderSource.Cancel();
            Log.Error("[Test5] Отменили токен в билдере.");
            shown[4] = await Ended(
                await opening,
                "[Test5] Окно открылось.",
                "[Test5] Окно закрылось.",
                "[Test5] Окно не открылось."
            );
        }
        // The plain run must show the window; the second and fourth are cancelled before the open and must not. The
        // third and fifth cancel while it opens, which may come too late to stop it.
        var opened = shown.Count(s => s);
        Notice(
            factory,
            shown[0] && !shown[1] && !shown[3]
                ? string.Format("RewardsWindow: five runs as expected, the window opened {0} times", opened)
                : string.Format("RewardsWindow: the window opened {0} times, not as expected, see the log", opened)
        );
    }

    /// <summary>
    /// A short answer to the developer over the screen in front, the board's or the town's, for a few seconds; with
    /// neither open it is only logged.
    /// </summary>
    public static void Notice(IFactory factory, string text)
    {
        Log.Info("[Tweaks] " + text);
        var windows = factory.Find<Orvane.UIKit.Windows.IUIWindowManager>();
        // On the screen's own canvas, laid out in the screen's points, not on its window's root.
        var screen = windows?.Find(typeof(Board.Screen.UIM2Window))?.Visuals?.Find("BoardHud")
            ?? windows?.Find(typeof(Lobby.UIMainMenuWindow))?.Visuals?.Find("Ui");
        if (screen is { IsDestroyed: false })
            screen.ShowInfoFText(
                text,
                lifetimeSec: NoticeSeconds,
                offset: System.Numerics.Vector3.Zero,
                rewriteOld: true,
                prefab: "text_popup/notice"
            );
    }

    /// <summary>How long a developer notice stays on screen.</summary>
    public const float NoticeSeconds = 3f;

    // Whether the window opened; when it did, the answer comes once it has closed again.
    private static async Task<bool> Ended(RewardsWindow? window, string opened, string closed, string? notOpened)
    {
        if (window is null)
        {
            if (notOpened is not null)
                Log.Error(notOpened);
            return false;
        }
        await Opened(window, opened, closed);
        return true;
    }

    // The wait ends with the window's own scene object, so a window taken down by a restart ends it too.
    private static async Task Opened(RewardsWindow window, string opened, string closed)
    {
        Log.Error(opened);
        if (window.Visuals is { } visuals)
            await window.WaitClose(visuals.DestroyToken);
        Log.Error(closed);
    }

    // One to four board finds and one to four inventory items, drawn anew, each once; only those the reward window
    // has a picture for.
    private static List<IReadOnlyItemAmount> RandomRewards(
        IConfigs configs,
        Random random,
        List<uint> boardItems,
        List<uint> inventoryItems
    )
    {
        var drawn = new List<uint>();
        foreach (var ids in new[] { boardItems, inventoryItems })
        {
            var count = random.Next(1, 5);
            drawn.AddRange(
                ids.Select(id => (Id: id, Key: random.Next())).OrderBy(p => p.Key).Take(count).Select(p => p.Id)
            );
        }
        var rewards = new List<IReadOnlyItemAmount>();
        foreach (var id in drawn)
        {
            if (configs.Find<ConfBase>(id) is not { } conf || RewardViews.InWindow(configs, conf).Length == 0)
                continue;
            rewards.Add(new ItemAmount { proto_id = id, amount = 1 });
        }
        return rewards;
    }
}

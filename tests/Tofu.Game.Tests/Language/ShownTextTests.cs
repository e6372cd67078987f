using System.Text.RegularExpressions;
using Tofu.Engine;
using Tofu.Platform;
using Tofu.Publisher;
using static Tofu.Game.Tests.Scenes.GameHost;

namespace Tofu.Game.Tests.Language;

/// <summary>
/// Every text the built screens show comes from the string tables of the game's language (or is a
/// number, or one of the title logos): the title screen, every screen and dialog the game opens,
/// and the phone's own prompts.
/// </summary>
public sealed partial class ShownTextTests : IDisposable
{
    public void Dispose() => LanguageManager.commandLineLanguage = null;

    [GeneratedRegex(@"\p{L}")]
    private static partial Regex Letter();

    public static TheoryData<string> Codes()
    {
        var data = new TheoryData<string>();
        foreach (var l in LocalizationSettings.AvailableLocales) data.Add(l.Code);
        return data;
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void EveryShownTextIsATableTextOfTheGamesLanguage(string code)
    {
        LanguageManager.commandLineLanguage = code;
        using var host = StartAtMain();
        Assert.True(host.StepUntil(() => SceneManager.FindFirstObjectByType<GameManager>() is { state: GameState.Waiting } game
            && game.canvas!.GameObject.ActiveSelf, 900), "the title never settled");
        var locale = LocalizationSettings.SelectedLocale;
        Assert.Equal(code, locale.Code);
        var allowed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var table in new[] { LanguageManager.StringTableName, LanguageManager.AvatarTableName })
            foreach (var key in LocalizationSettings.Keys(locale, table))
                allowed.Add(LocalizationSettings.GetLocalizedString(locale, table, key)!);
        foreach (var logo in MainSceneBuilder.TitleNames) allowed.Add(logo);
        // The power-up levels are the same in every language.
        allowed.Add(PowerUpNode.LevelPrefix + "{0}");
        allowed.Add(PowerUpNode.MaxLevelText);

        OpenACampaign(host);
        var wrong = new List<string>();
        int seen = Check("Main", allowed, wrong);
        Assert.True(seen >= 2, "the title screen showed " + seen + " texts");

        foreach (var scene in Enum.GetValues<GameScenes>())
        {
            if (scene is GameScenes.TransitionManager or GameScenes.SplashScreen or GameScenes.Main) continue;
            if (scene.IsScreen())
            {
                Transitions.LoadScene(scene);
                Assert.True(host.StepUntil(() => SceneManager.GetActiveScene()?.Name == scene.SceneName(), 600), scene + " did not open");
                host.StepSeconds(0.5f);
                seen = Check(scene.SceneName(), allowed, wrong);
            }
            else
            {
                Transitions.LoadSceneAdditive(scene, SceneType.Default);
                host.StepSeconds(0.5f);
                // The remove-ads price is the store's own text.
                seen = Check(scene.SceneName(), allowed, wrong, skip: scene == GameScenes.DeleteAdDialog ? new[] { "PriceLabel" } : null);
                Transitions.UnloadScene(scene);
                host.Step(2);
            }
            Assert.True(seen > 0, scene + " showed no text");
        }

        // The phone's own prompts: the review card and the store's payment sheet.
        Transitions.LoadScene(GameScenes.Main);
        Assert.True(host.StepUntil(() => SceneManager.FindFirstObjectByType<GameManager>() is { state: GameState.Waiting }, 600));
        InAppReviewManager.Instance!.RequestReview();
        host.StepSeconds(0.5f);
        Check("review prompt", allowed, wrong);
        PressBack(host);
        TalvekSDK.Instance!.DoPay(new PayData { goodsID = "no_ads", productName = "no_ads", amount = 2.99, suggestCurrency = "USD" }, null, null, null);
        host.StepSeconds(0.5f);
        Check("store prompt", allowed, wrong, skip: new[] { "Product", "Price" });

        Assert.True(wrong.Count == 0, code + ":\n" + string.Join("\n", wrong));
        Assert.Empty(host.Errors);
    }

    /// <summary>A table text with placeholders ("Version {0}") shown with numbers in them ("Version 1.2.0").</summary>
    static bool FillsAFormat(string shown, HashSet<string> allowed)
    {
        foreach (var format in allowed)
        {
            if (!format.Contains('{')) continue;
            var pattern = "^" + Regex.Replace(Regex.Escape(format), @"\\\{\d+}", @"[^\p{L}]+") + "$";
            if (pattern.Contains("[^") && Regex.IsMatch(shown, pattern)) return true;
        }
        return false;
    }

    /// <summary>Checks the texts shown in every loaded scene; answers how many there were.</summary>
    static int Check(string where, HashSet<string> allowed, List<string> wrong, string[]? skip = null)
    {
        int count = 0;
        var roots = new List<GameObject>();
        for (int s = 0; s < SceneManager.SceneCount; s++) SceneManager.GetSceneAt(s).GetRootGameObjects(roots);
        foreach (var root in roots)
            foreach (var text in root.GetComponentsInChildren<Text>())
            {
                if (!text.IsActiveAndEnabled) continue;
                var shown = text.DisplayText;
                if (string.IsNullOrWhiteSpace(shown)) continue;
                count++;
                // What the store itself names (a product and its price) is the store's, not the game's.
                if (skip is not null && skip.Contains(text.GameObject.Name)) continue;
                if (!Letter().IsMatch(shown) || allowed.Contains(shown) || FillsAFormat(shown, allowed)) continue;
                wrong.Add($"{where}: {text.GameObject.Name} shows \"{shown}\"");
            }
        return count;
    }
}

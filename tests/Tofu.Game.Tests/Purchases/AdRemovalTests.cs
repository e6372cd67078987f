/*
 * Drives the remove-ads purchase from the tap on the title's button to the saved record that a
 * second start reads back. OpenOffer has to come before TapPurchase, which leaves the store's
 * sheet open for the test to answer by tapping one of its buttons. Results are read from three
 * places: the objects in the scene, the events in the info log and the store's journal of the
 * calls it received. The game advances when the host is stepped, so a tap is followed by a few
 * steps or by a StepUntil with a limit.
 */
using System.Text.Json;
using Tofu.Engine;
using Tofu.Game.Tests.Round;
using Tofu.Game.Tests.Scenes;
using Tofu.Platform;
using Tofu.Publisher;

namespace Tofu.Game.Tests.Purchases;

/// <summary>The remove-ads purchase played through the headless host: the title's button, the offer, the store's sheet, and what the purchase changes.</summary>
public sealed class AdRemovalTests
{
    /// <summary>
    /// Matches the whole message, so an event logged with anything after its name is not counted.
    /// The tests compare totals since the log began, not differences.
    /// </summary>
    static int Logged(string name) => Debug.Messages(LogLevel.Info).Count(m => m == "Event: " + name);

    static bool DialogOpen => SceneManager.IsLoaded(GameScenes.DeleteAdDialog.SceneName());

    /// <summary>
    /// The pattern also fails on null, so an object that is missing and one that is merely inactive
    /// both count as not shown.
    /// </summary>
    static bool Shows(string name) => GameObject.Find(name) is { ActiveInHierarchy: true };

    static DesktopActivity Store => AndroidPlayer.StandIn!;

    /// <summary>
    /// The journal holds one JSON object per line. A call whose argument is not a string still
    /// yields an entry, an empty one, so the length of the list remains the number of calls to that
    /// method, in the order they were written.
    /// </summary>
    static List<string> Journal(string method) =>
        File.ReadAllLines(Store.Journal.FilePath).Select(l => JsonDocument.Parse(l).RootElement)
            .Where(r => r.GetProperty("method").GetString() == method)
            .Select(r => r.GetProperty("argument").ValueKind == JsonValueKind.String ? r.GetProperty("argument").GetString()! : "")
            .ToList();

    static Button Purchase => GameObject.Find("PurchaseButton")!.GetComponent<Button>()!;

    static string PriceShown => GameObject.Find("PriceLabel")!.GetComponent<Text>()!.text;

    /// <summary>Taps the title's remove-ads button and plays until the offer has popped in.</summary>
    static void OpenOffer(RoundFixture f)
    {
        GameHost.TapOn(f.host, "RemoveAdsButton");
        // Waits for the button as well as the scene, since the next helper taps that button by
        // name. The extra 0.4 seconds let the pop-in finish before anything is tapped.
        Assert.True(f.host.StepUntil(() => DialogOpen && GameObject.Find("PurchaseButton") is not null, 60), "the offer did not open");
        f.host.StepSeconds(0.4f);
    }

    /// <summary>Taps purchase and plays until the store's sheet is up.</summary>
    static void TapPurchase(RoundFixture f)
    {
        GameHost.TapOn(f.host, "PurchaseButton");
        Assert.True(f.host.StepUntil(() => Store.StorePromptOpen, 30), "the store's sheet did not come up");
        Assert.False(Purchase.Interactable, "a second payment could be started while one is open");
        f.host.StepSeconds(0.4f);
    }

    /// <summary>A round ended by the first block; the continue offer, if there is one, is declined.</summary>
    static (bool continueOffered, bool interstitialShown) MissAndDecline(RoundFixture f)
    {
        var network = AdMediation.StandIn!;
        // Counted before the round starts, so that an interstitial requested during it can be told
        // from earlier ones.
        int shown = network.Requests.Count(r => r.Method == "ShowInterstitial");
        f.BeginRound();
        // Keeps hold of this round's manager: the waits below use its IsAlive to see that the
        // round has been torn down, which a fresh lookup could not tell once a new manager exists.
        var game = f.Game;
        f.Send(speed: 8f, side: SpawnPositionType.Right);
        Assert.True(f.host.StepUntil(() => game.state == GameState.Result, 600), "she was never hit");
        // Running out of steps here is a valid outcome, meaning no continue was offered, so the
        // result is returned instead of asserted.
        bool offered = f.host.StepUntil(() => SceneManager.IsLoaded(GameScenes.ContinueDialog.SceneName()), 180);
        if (offered)
        {
            f.host.StepSeconds(0.4f);
            GameHost.TapOn(f.host, "NoButton");
        }
        // The round can go on in two ways: its manager is gone, or an ad has come up first and
        // must be closed before the manager can go.
        Assert.True(f.host.StepUntil(() => !game.IsAlive || network.ShowingAd is not null, 60 * 10), "the round never ended");
        // Looks at the request count too, so an interstitial that was requested but is not on show
        // at this moment is still reported.
        bool interstitial = network.ShowingAd is { Format: AdFormat.Interstitial } || network.Requests.Count(r => r.Method == "ShowInterstitial") > shown;
        if (network.ShowingAd is { } ad)
        {
            Assert.True(f.host.StepUntil(() => ad.CanClose, 60 * 10));
            f.host.Tap(ad.CloseTapPoint);
        }
        Assert.True(f.host.StepUntil(() => !game.IsAlive, 60 * 10), "the round never ended");
        // A living manager in the Waiting state is the sign that the title is back, since the old
        // one is already gone.
        Assert.True(f.host.StepUntil(() => SceneManager.FindFirstObjectByType<GameManager>() is { state: GameState.Waiting }, 600), "the title did not come back");
        f.host.Step(3);
        return (offered, interstitial);
    }

    [Fact]
    public void A_purchase_removes_interstitials_and_the_button_for_good_and_videos_stay()
    {
        // The folder is shared by the two starts of the game below, which is how the second one
        // finds the first one's save. The random part of the name keeps parallel or repeated runs
        // apart.
        var dir = Path.Combine(Path.GetTempPath(), "tofu-noads-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(dir);
        try
        {
            using (var f = RoundFixture.AtTitle(dir))
            {
                GameDataManager.GameData.playCount = 1;
                Assert.True(Shows("RemoveAdsButton"));
                OpenOffer(f);
                Assert.Equal(1, Logged(DeleteAdDialogManager.ShowEvent));
                Assert.Equal(1, Logged(DeleteAdDialogManager.ButtonEvent));
                // The title's controls make way; the store's price in its own format (the catalogue's $4.99).
                Assert.False(Shows("SettingsButton"));
                Assert.Equal("$4.99", PriceShown);
                Assert.Equal(4.99, DeleteAdDialogManager.PayData.amount, 6);

                TapPurchase(f);
                Assert.Equal(1, Logged(DeleteAdDialogManager.ClickEvent));
                // The journal's argument is itself JSON text, hence the second parse.
                // Assert.Single also proves that one tap started exactly one payment.
                var pay = JsonDocument.Parse(Assert.Single(Journal("doGooglePay"))).RootElement;
                Assert.Equal("com.korvu.tofutower.no_ads", pay.GetProperty("goodsID").GetString());
                Assert.Equal("no_ads", pay.GetProperty("productName").GetString());
                Assert.Equal(4.99, pay.GetProperty("amount").GetDouble(), 6);
                GameHost.TapOn(f.host, "BuyButton");

                // Saved at once, the offer closes by itself and the title comes back without the button.
                Assert.True(f.host.StepUntil(() => !DialogOpen, 120), "the offer did not close after the purchase");
                f.host.Step(3);
                Assert.True(GameDataManager.GameData.isDeleteAd);
                Assert.Equal(1, Logged(DeleteAdDialogManager.BuyEvent));
                // The desktop runs the Android paths: the store reports the purchase, the game does not log "Purchase".
                Assert.Equal(0, Logged(DeleteAdDialogManager.PurchaseEvent));
                // One purchase log entry here is the baseline for the repeated answer below, which
                // must leave the count at one.
                Assert.Single(Journal("doFbLogPurchase"));
                Assert.True(Shows("SettingsButton"));
                Assert.False(Shows("RemoveAdsButton"));
                Assert.Equal(GameState.Waiting, f.Game.state);
                Assert.False(DialogManager.isShowing);

                // A second answer to the same payment grants nothing more.
                NativeMessages.Send(Runtime.Current, "TalvekSDK", DesktopActivity.PaySuccessAnswer,
                    "{\"orderId\":\"GPA.2\",\"orderNo\":\"x\",\"goodsId\":\"com.korvu.tofutower.no_ads\",\"extraParams\":\"\"}");
                f.host.Step(3);
                Assert.Equal(1, Logged(DeleteAdDialogManager.BuyEvent));
                Assert.Single(Journal("doFbLogPurchase"));

                // Well past the interstitial's interval: the round still offers its continue, and ends without an interstitial.
                f.host.StepSeconds(31f);
                var round = MissAndDecline(f);
                Assert.True(round.continueOffered, "no continue was offered after the purchase");
                Assert.False(round.interstitialShown, "an interstitial came after the purchase");
                // The event is logged once although no interstitial appeared, so its count cannot
                // be read as the number of ads shown.
                Assert.Equal(1, Logged(GameManager.InterstitialShowMainEvent));
                Assert.False(Shows("RemoveAdsButton"));
                f.AssertNoErrors();
            }

            // A new start of the game reads it from the record.
            GameDataManager.Reset();
            using (var f = RoundFixture.AtTitle(dir))
            {
                Assert.True(GameDataManager.GameData.isDeleteAd);
                Assert.False(Shows("RemoveAdsButton"));
                Assert.True(Shows("SettingsButton"));
                f.host.StepSeconds(31f);
                var round = MissAndDecline(f);
                Assert.True(round.continueOffered);
                Assert.False(round.interstitialShown);
                // Rewarded videos are still there for the asking.
                bool? watched = null;
                // Null means the callback has not run yet, which keeps a missing answer apart from
                // a false one, a video that earned nothing.
                AdManager.Instance!.ShowRewardVideo(AdRewardType.GachaCoin, r => watched = r);
                var network = AdMediation.StandIn!;
                // Waits for both flags, so the video is closed after its reward is granted and the
                // callback is expected to report true.
                Assert.True(f.host.StepUntil(() => network.ShowingAd is { RewardGranted: true, CanClose: true }, 60 * 30), "no video to watch");
                f.host.Tap(network.ShowingAd!.CloseTapPoint);
                Assert.True(f.host.StepUntil(() => watched is not null, 120));
                Assert.True(watched);
                f.AssertNoErrors();
            }
        }
        finally
        {
            GameDataManager.Reset();
            // A folder that cannot be deleted is left behind, because an IOException thrown here
            // would hide the failure that really ended the test.
            try { Directory.Delete(dir, true); }
            catch (IOException) { }
        }
    }

    [Theory]
    [InlineData("CancelButton")]
    [InlineData("FailButton")]
    public void A_cancelled_or_failed_payment_gives_the_button_back_and_changes_nothing_else(string answer)
    {
        using var f = RoundFixture.AtTitle();
        GameDataManager.GameData.playCount = 1;
        OpenOffer(f);
        TapPurchase(f);
        GameHost.TapOn(f.host, answer);
        // Gives the store's answer a few frames to reach the offer before the result is checked.
        f.host.Step(3);
        Assert.False(Store.StorePromptOpen);
        Assert.True(DialogOpen, "the offer closed on its own");
        Assert.True(Purchase.Interactable);
        Assert.False(GameDataManager.GameData.isDeleteAd);
        Assert.Equal(0, Logged(DeleteAdDialogManager.BuyEvent));
        Assert.Empty(Journal("doFbLogPurchase"));

        // Closed by the back key: the button is still on the title, and a second try can go through.
        GameHost.PressBack(f.host);
        Assert.False(DialogOpen);
        Assert.True(Shows("RemoveAdsButton"));
        OpenOffer(f);
        TapPurchase(f);
        GameHost.TapOn(f.host, "BuyButton");
        Assert.True(f.host.StepUntil(() => !DialogOpen, 120));
        Assert.True(GameDataManager.GameData.isDeleteAd);
        // The totals span both attempts: each tap on purchase logs a click, but the first payment
        // was never completed, so two clicks stand against one buy.
        Assert.Equal(2, Logged(DeleteAdDialogManager.ClickEvent));
        Assert.Equal(1, Logged(DeleteAdDialogManager.BuyEvent));
        f.AssertNoErrors();
    }

    [Fact]
    public void Without_an_answer_from_the_store_the_offer_shows_and_asks_its_own_price()
    {
        using var f = RoundFixture.AtTitle();
        // Has to be set before the offer opens, because opening it is what asks the store for the
        // product.
        Store.Faults = StandInFaults.ProductQuery;
        OpenOffer(f);
        f.host.Step(10);
        // The offer's own price is written as amount and currency code, unlike the store's
        // "$4.99". The payment request checked below must carry the same 2.99 and USD, so the
        // player is asked for what was shown.
        Assert.Equal("2.99 USD", PriceShown);
        TapPurchase(f);
        var pay = JsonDocument.Parse(Assert.Single(Journal("doGooglePay"))).RootElement;
        Assert.Equal(2.99, pay.GetProperty("amount").GetDouble(), 6);
        Assert.Equal("USD", pay.GetProperty("suggestCurrency").GetString());
        // The store's sheet names the product by its own title.
        Assert.Equal("Remove ads", GameObject.Find("Product")!.GetComponent<Text>()!.text);
        GameHost.TapOn(f.host, "CancelButton");
        f.AssertNoErrors();
    }

    [Fact]
    public void The_price_comes_from_the_store_even_after_another_product_was_asked_for()
    {
        using var f = RoundFixture.AtTitle();
        // A campaign's bundle fills the bridge's cache first.
        TalvekSDK.Instance!.GetProducts(new List<PayData> { new() { goodsID = "com.korvu.tofutower.bundle_summer" } }, null, false);
        f.host.Step(3);
        Assert.Single(TalvekSDK.Instance!.cacheProducts);
        OpenOffer(f);
        Assert.Equal("$4.99", PriceShown);
        // Going from one cached product to two shows that opening the offer asked for its own
        // product, and did not take a cache that merely held something for an answer.
        Assert.Equal(2, TalvekSDK.Instance!.cacheProducts.Count);
        f.AssertNoErrors();
    }
}

/*
 * Drives real dialog scenes through the dialog queue, from the request to the moment the queue is
 * free again. A test starts on the title screen, asks for a dialog and steps two frames so that
 * its scene can load. It then closes the dialog by key, button or OnClose and plays on until the
 * hide animation has ended, because the scene is unloaded only after that. Values for a dialog
 * travel through the local cache or through the arguments of its ShowDialog.
 */
using Tofu.Engine;
using Tofu.Game;
using Tofu.Toolkit;
using static Tofu.Game.Tests.Scenes.GameHost;

namespace Tofu.Game.Tests.Scenes;

public sealed class DialogTests
{
    [Fact]
    public void TwoDialogsRequestedInOneFrameShowOneAfterTheOther()
    {
        using var host = StartAtMain();
        int closed = 0;
        // The callback goes into the cache before the dialog is requested, under the key
        // "SettingsDialogCallback", where the dialog picks it up when it closes.
        LocalCacheManager.Save<Action>(GameScenes.SettingsDialog.CacheKey("Callback"), () => closed++);
        DialogManager.ShowDialogScene(GameScenes.SettingsDialog);
        DialogManager.ShowDialogScene(GameScenes.DeleteAdDialog);
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("SettingsDialog"));
        Assert.False(SceneManager.IsLoaded("DeleteAdDialog"));

        PressBack(host);
        Assert.Equal(1, closed); // the close callback ran once
        Assert.False(SceneManager.IsLoaded("SettingsDialog"));
        Assert.True(SceneManager.IsLoaded("DeleteAdDialog"));
        // The second dialog is on screen now and no longer waiting, so nothing is left in line.
        Assert.False(DialogManager.ExistsDialog);

        PressBack(host);
        Assert.False(DialogManager.isShowing);
        Assert.Equal(new[] { (SceneType.Default, GameScenes.Main) }, Transitions.loadedSceneList);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ADialogWhoseSceneCannotLoadReleasesItsQueue()
    {
        using var host = StartAtMain();
        // No scene can be loaded for this value. The failure costs one logged error, and the
        // settings dialog behind it still gets its turn.
        DialogManager.ShowDialogScene((GameScenes)77);
        DialogManager.ShowDialogScene(GameScenes.SettingsDialog);
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("SettingsDialog"));
        Assert.Single(host.Errors);
    }

    [Fact]
    public void TheSaveFailedDialogShowsTheErrorsKindsAndCloses()
    {
        using var host = StartAtMain();
        SaveFailedDialogManager.ShowDialog(new IOException("disk full at /home/x"), new UnauthorizedAccessException());
        host.Step(2);
        var dialog = SceneManager.FindFirstObjectByType<SaveFailedDialogManager>();
        Assert.NotNull(dialog);
        Assert.IsType<IOException>(LocalCacheManager.Load<Exception?>("ExceptionMain"));
        // The reason is made from the type names of the two exceptions only, so the path in the
        // first one's message does not reach the player.
        Assert.Equal("(IOException / UnauthorizedAccessException)", dialog!.Reason);

        dialog.OnClose();
        host.StepSeconds(1.5f);
        Assert.False(SceneManager.IsLoaded("SaveFailedDialog"));
        Assert.False(DialogManager.isShowing);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void TheSaveFailedDialogShowsNoReasonItDoesNotKnowAndItsPreviewIsAFullDisk()
    {
        using var host = StartAtMain();
        SaveFailedDialogManager.ShowDialog(null, null);
        host.Step(2);
        var dialog = SceneManager.FindFirstObjectByType<SaveFailedDialogManager>()!;
        Assert.Equal("", dialog.Reason);
        Assert.False(dialog.reasonText!.GameObject.ActiveSelf, "an empty reason line is not left on the dialog");
        dialog.OnClose();
        // The lookups below go by object name, so the first dialog has to be gone before another
        // one opens.
        host.StepSeconds(1.5f);

        // Opened by name to be looked at, it reads as a full disk does, never "(- / -)".
        GameSceneOpener.Open(GameScenes.SaveFailedDialog);
        host.Step(2);
        var message = (Text)GameObject.Find("Message")!.GetComponent<Text>()!;
        Assert.Equal(UI.UiWords.GetWordUI(UI.UiWords.SaveFailedDiskFull), message.text);
        Assert.Equal("(IOException / IOException)", ((Text)GameObject.Find("Reason")!.GetComponent<Text>()!).text);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void ASaveThatLosesBothCopiesOpensTheSaveFailedDialog()
    {
        using var host = StartAtMain();
        // Reading the data here keeps whatever the getter does ahead of the fault, which is then
        // met by the save alone.
        _ = GameDataManager.GameData;
        // The hook throws each time it is called, so both copies fail and the reason names
        // IOException twice.
        AtomicFile.FaultHook = (_, _) => throw new IOException("No space left on device");
        try
        {
            GameDataManager.SaveGameData();
        }
        finally
        {
            // The hook is static: left in place, it would also break the writes of later tests.
            AtomicFile.FaultHook = null;
        }
        host.Step(2);
        Assert.True(SceneManager.IsLoaded("SaveFailedDialog"));
        Assert.Equal("(IOException / IOException)", ((Text)GameObject.Find("Reason")!.GetComponent<Text>()!).text);
        TapOn(host, "CloseButton");
        host.StepSeconds(0.5f);
        Assert.False(SceneManager.IsLoaded("SaveFailedDialog"));
        Assert.Empty(host.Errors);
    }
}

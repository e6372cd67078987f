/*
 * Exercises scene loading and unloading, both immediate and deferred to the end of a frame, and
 * the lookup of resource files. Scenes are registered as builder callbacks that create objects, so
 * no scene files are needed, and Marker counts how many of those objects get destroyed. A test
 * first registers its names, then loads them and steps the host where a request finishes later.
 * Failures are read from the host's error list rather than caught as exceptions.
 */
using Tofu.Engine;

namespace Tofu.Engine.Tests.Core;

public sealed class SceneTests
{
    sealed class Marker : Behaviour
    {
        /// <summary>
        /// Static, so the count runs on across scenes and tests; a test must set it to zero just
        /// before the action it measures.
        /// </summary>
        public static int destroyedCount;
        protected internal override void OnDestroy() => destroyedCount++;
    }

    static void Register(HeadlessHost host, params string[] names)
    {
        foreach (var n in names)
        {
            // Builds one marked object per scene, so the number of OnDestroy calls equals the
            // number of these scenes torn down.
            host.Runtime.Scenes.Register(n, _ => new GameObject(n + "Object").AddComponent<Marker>());
        }
    }

    [Fact]
    public void SingleLoadKeepsTheRootSceneAndThePersistentObject()
    {
        using var host = new HeadlessHost();
        var scenes = host.Runtime.Scenes;
        Register(host, "Root", "Main", "Dialog", "Gacha");
        scenes.RootSceneName = "Root";
        scenes.LoadScene("Root");
        var keeper = new GameObject("DontDestroyObject");
        scenes.DontDestroyOnLoad(keeper);
        scenes.LoadScene("Main", LoadSceneMode.Additive);
        scenes.LoadScene("Dialog", LoadSceneMode.Additive);
        // Three scenes are loaded here: Root, Main and Dialog. The Single load must drop Main and
        // Dialog but keep Root, which gives a count of 2.
        Marker.destroyedCount = 0;
        scenes.LoadScene("Gacha", LoadSceneMode.Single);
        Assert.Equal(new[] { "Root", "Gacha" }, scenes.Loaded.Select(s => s.Name));
        Assert.Equal("Gacha", scenes.ActiveScene!.Name);
        Assert.Equal(2, Marker.destroyedCount);
        Assert.True(keeper.IsAlive);
        Assert.Same(keeper, GameObject.Find("DontDestroyObject"));
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void BackgroundLoadsAndUnloadsCompleteAtTheEndOfTheFrame()
    {
        using var host = new HeadlessHost();
        var scenes = host.Runtime.Scenes;
        Register(host, "Root", "Dialog");
        scenes.LoadScene("Root");
        var op = scenes.LoadSceneAsync("Dialog");
        bool completed = false;
        // Subscribing after the request still works because the operation does not complete until
        // the frame is stepped.
        op.Completed += o => completed = o.Succeeded;
        Assert.False(scenes.IsLoaded("Dialog"));
        host.Step();
        Assert.True(completed);
        Assert.True(scenes.IsLoaded("Dialog"));
        // The background load adds Dialog without making it the active scene.
        Assert.Equal("Root", scenes.ActiveScene!.Name);
        var un = scenes.UnloadSceneAsync("Dialog");
        Assert.True(scenes.IsLoaded("Dialog"));
        host.Step();
        Assert.True(un.IsDone && un.Succeeded);
        Assert.False(scenes.IsLoaded("Dialog"));
        Assert.Empty(host.Errors);
    }

    [Theory]
    [InlineData("load")]
    [InlineData("async")]
    [InlineData("unload")]
    [InlineData("unloadAsync")]
    [InlineData("throwing")]
    public void BadSceneRequestsAreLoggedWithTheNameAndTheLoopGoesOn(string kind)
    {
        using var host = new HeadlessHost();
        var scenes = host.Runtime.Scenes;
        Register(host, "Root");
        scenes.Register("Broken", _ =>
        {
            // Made before the throw, so the builder fails with an object already in existence; the
            // lookup at the end proves it was cleaned up.
            new GameObject("half built");
            throw new InvalidOperationException("missing art");
        });
        scenes.LoadScene("Root");
        // Stays null for the immediate kinds, which report failure through a null or false result.
        // The deferred kinds hand back an operation that ends as done but not succeeded.
        SceneOperation? op = null;
        switch (kind)
        {
            case "load": Assert.Null(scenes.LoadScene("Nowhere")); break;
            case "async": op = scenes.LoadSceneAsync("Nowhere"); break;
            case "unload": Assert.False(scenes.UnloadScene("Nowhere")); break;
            case "unloadAsync": op = scenes.UnloadSceneAsync("Nowhere"); break;
            case "throwing": Assert.Null(scenes.LoadScene("Broken", LoadSceneMode.Additive)); break;
        }
        host.Step(2);
        if (op is not null) Assert.True(op.IsDone && !op.Succeeded);
        var expectedName = kind == "throwing" ? "Broken" : "Nowhere";
        // One bad request must give exactly one logged error, even though two more frames have run
        // since.
        Assert.Single(host.Errors);
        Assert.Contains(expectedName, host.Errors[0]);
        Assert.Equal(new[] { "Root" }, scenes.Loaded.Select(s => s.Name));
        Assert.Null(GameObject.Find("half built"));
    }

    [Fact]
    public void MissingResourcePathsAreReportedReliably()
    {
        using var host = new HeadlessHost();
        var root = Path.Combine(host.DataDir, "res");
        Directory.CreateDirectory(Path.Combine(root, "Data"));
        File.WriteAllText(Path.Combine(root, "Data", "Table.bytes"), "x");
        // The root is static and shared with other tests, so it is put back in the finally even
        // when an assertion fails.
        var old = Resources.Root;
        try
        {
            Resources.Root = root;
            Assert.Equal("x", Resources.LoadText("Data/Table"));
            Assert.Null(Resources.LoadText("Data/Missing"));
            Assert.Null(Resources.LoadText("../outside"));
            Assert.Null(Resources.LoadText("/etc/passwd"));
            Assert.False(Resources.Exists("Sounds/SE/none"));
        }
        finally
        {
            Resources.Root = old;
        }
    }
}

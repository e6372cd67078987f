/*
 * Tests the registration kept by SingletonBehaviour against a headless runtime. Each test opens
 * its own HeadlessHost, adds components through Make and reads Instance or ExistsInstance; where a
 * component is destroyed, host.Step runs before the outcome is checked. Manager goes through the
 * base registration, while Unregistered skips it and has to be found by a search.
 */
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Toolkit.Tests.Utilities;

public sealed class SingletonBehaviourTests
{
    sealed class Manager : SingletonBehaviour<Manager>
    {
        public bool wasDuplicate;
        protected override void Awake()
        {
            base.Awake();
            // Must follow base.Awake, which has by then registered this component or kept the
            // earlier one. The field holds the answer for the test to read later.
            wasDuplicate = Instance != this;
        }
    }

    /// <summary>Skips the base calls: never registers itself and never clears the registration.</summary>
    sealed class Unregistered : SingletonBehaviour<Unregistered>
    {
        protected override void Awake() { }
        protected override void OnDestroy() { }
    }

    static T Make<T>(string name) where T : Behaviour, new() => new GameObject(name).AddComponent<T>();

    [Fact]
    public void TheFirstRegistersAndLaterCopiesDestroyThemselves()
    {
        using var host = new HeadlessHost();
        var first = Make<Manager>("first");
        var second = Make<Manager>("second");

        Assert.False(first.wasDuplicate);
        Assert.True(second.wasDuplicate);
        Assert.Same(first, Manager.Instance);
        host.Step();

        Assert.False(second.IsAlive);
        Assert.True(first.IsAlive);
        Assert.True(Manager.ExistsInstance);
        Assert.Same(first, Manager.Instance);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void WithoutOneInstanceLogsAndAnswersNullWhileExistsInstanceStaysQuiet()
    {
        using var host = new HeadlessHost();

        Assert.False(Manager.ExistsInstance);
        // Checked before Instance is read, because that read logs the very error which must be
        // absent here.
        Assert.Empty(host.Errors);
        Assert.Null(Manager.Instance);
        Assert.Equal(new[] { "Manager is nothing." }, host.Errors);
    }

    [Fact]
    public void AnUnregisteredLiveComponentIsFoundInTheLoadedScenes()
    {
        using var host = new HeadlessHost();
        var hidden = Make<Unregistered>("hidden");

        Assert.True(Unregistered.ExistsInstance);
        Assert.Same(hidden, Unregistered.Instance);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void RegistrationIsClearedWhenTheComponentIsDestroyed()
    {
        using var host = new HeadlessHost();
        var first = Make<Manager>("first");
        // The whole object is destroyed, not the component alone, so the registration has to be
        // cleared by way of the component's OnDestroy.
        EngineObject.Destroy(first.GameObject);
        host.Step();

        Assert.False(Manager.ExistsInstance);

        var next = Make<Manager>("next");
        Assert.False(next.wasDuplicate);
        Assert.Same(next, Manager.Instance);
        Assert.Empty(host.Errors);
    }

    [Fact]
    public void NothingCarriesOverToTheNextRuntime()
    {
        using (var host = new HeadlessHost())
        {
            Make<Manager>("old");
            Make<Unregistered>("old hidden");
            Assert.True(Unregistered.ExistsInstance);
        }

        using var next = new HeadlessHost();
        // The old objects were not destroyed one by one; the end of their host alone has to drop
        // both the registered component and the one found by search.
        Assert.False(Manager.ExistsInstance);
        Assert.False(Unregistered.ExistsInstance);
        var fresh = Make<Manager>("fresh");
        Assert.False(fresh.wasDuplicate);
        Assert.Empty(next.Errors);
    }
}

using System.Numerics;
using Tofu.Engine;
using Tofu.Game;

namespace Tofu.Game.Tests.Jumper;

/// <summary>
/// A small physics stage: the ground block's top at y = 0, the character standing on it with
/// the default avatar, and helpers to place blocks. One physics step per frame, so "the next
/// frame" and "the next step" are the same thing.
/// </summary>
sealed class JumperFixture : IDisposable
{
    public readonly HeadlessHost host = new();
    public Girl girl = null!;
    public int landed, grounded, failed, continued, shieldAsked;
    public Func<bool> shieldAnswer = () => true;

    public JumperFixture(bool begin = true, bool wearAvatar = true)
    {
        Time.FixedDeltaTime = HeadlessHost.FrameSeconds;
        TofuManager.heightPositionY = 0;
        host.Runtime.Scenes.Register("JumperStage", _ =>
        {
            var ground = new GameObject("Table");
            var top = new GameObject("Ground");
            top.Transform.SetParent(ground.Transform, false);
            top.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
            top.AddComponent<BoxCollider2D>().Size = new Vector2(6, 1);
            girl = GirlFactory.Create(Vector3.Zero);
        });
        host.Runtime.Scenes.LoadScene("JumperStage", LoadSceneMode.Single);
        if (wearAvatar)
        {
            CharacterTemplates.RegisterAvatar("girl_default");
            girl.ChangeAvatar(new AvatarData { id = 1, category = 1, prefabName = "girl_default" }, false);
        }
        host.Step(30); // settle on the ground
        if (begin) Begin();
    }

    // As the round does: a counted landing plays the landing on the model.
    public void Begin() => girl.Begin(() => grounded++, () => { landed++; girl.Landing(LandingType.Center, 0, false); }, () => failed++, () => continued++,
        () => { shieldAsked++; return shieldAnswer(); });

    public int Callbacks => landed + grounded + failed + continued;

    /// <summary>A block body (no gravity) of the game's size with its base at <paramref name="baseY"/>.</summary>
    public GameObject Block(float x, float baseY, float velocityX = 0, string name = "Tofu", string? colliderName = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(x, baseY, 0);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.Velocity = new Vector2(velocityX, 0);
        var colliderObject = go;
        if (colliderName is not null)
        {
            colliderObject = new GameObject(colliderName);
            colliderObject.Transform.SetParent(go.Transform, false);
        }
        var box = colliderObject.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(2.4f, 2f);
        box.Offset = new Vector2(0, 1f);
        return go;
    }

    /// <summary>Adds a small extra collider under a block (a thorn's fail part, for instance).</summary>
    public static GameObject Part(GameObject block, string name, Vector2 localCentre, Vector2 size)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(block.Transform, false);
        go.Transform.LocalPosition = new Vector3(localCentre, 0);
        go.AddComponent<BoxCollider2D>().Size = size;
        return go;
    }

    public float Y => girl.Transform.Position.Y;

    /// <summary>Jumps and steps until she is falling again near the top of her jump.</summary>
    public void JumpToApex()
    {
        girl.Jump();
        host.StepUntil(() => girl._rigidbody!.Velocity.Y <= 0, 120);
    }

    public void Dispose()
    {
        Time.FixedDeltaTime = 0.02f;
        host.Dispose();
    }
}

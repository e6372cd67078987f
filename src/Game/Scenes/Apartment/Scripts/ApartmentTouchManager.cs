using System.Numerics;
using Tofu.Engine;
using Tofu.Toolkit;

namespace Tofu.Game;

/// <summary>
/// Scrolls the apartment's camera up and down: the building follows a dragging finger and glides
/// on after it lets go, slowing down frame by frame, within 0 and <see cref="scrollMax"/>. A press
/// and release close together is a tap. The mouse wheel scrolls too. The controller moves the
/// camera itself with <see cref="AutoScroll"/> while dragging is off.
/// </summary>
public sealed class ApartmentTouchManager : Behaviour
{
    /// <summary>A press and release closer than this (squared, world units) is a tap.</summary>
    public const float TapDistanceSquared = 0.01f;

    // ---- set in the scene ----
    public float decelerationRate = 0.135f;
    public Camera? mainCamera;
    public bool isEnable;
    /// <summary>World units one notch of the mouse wheel carries the camera, glide included.</summary>
    public float wheelStep = 1.5f;

    // ---- run time ----
    readonly List<UiHit> raycastResults = new(8);
    public float velocity;
    public bool isTapping;
    public float scrollMax = 5f;
    public Vector3 prevTapPosition;
    public Vector3 firstTapPosition;
    public readonly WorldPositionEvent onClickEvent = new();
    TimedCall? autoScroll;

    public bool ScrollEnable { set => isEnable = value; }
    public WorldPositionEvent OnClickEvent => onClickEvent;
    public float ScrollMax => scrollMax;

    /// <summary>The camera's height.</summary>
    public float CameraHeight => mainCamera?.Transform.Position.Y ?? 0f;

    /// <summary>Sets the highest camera height and puts the camera at <paramref name="firstPosition"/>.</summary>
    public void Initialize(float scrollMax, float firstPosition)
    {
        this.scrollMax = scrollMax;
        SetCameraHeight(firstPosition);
    }

    /// <summary>Moves the camera to <paramref name="scrollMax"/> over <paramref name="duration"/> seconds, easing in and out, then runs <paramref name="callback"/>.</summary>
    public void AutoScroll(float duration, float scrollMax, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        this.scrollMax = scrollMax;
        this.SafeStopCoroutine(autoScroll);
        if (mainCamera is null)
        {
            callback();
            return;
        }
        float from = CameraHeight;
        float to = scrollMax;
        autoScroll = this.CallLerp(duration, p =>
        {
            float e = Math.Clamp(EaseInOutCircular(p), 0f, 1f);
            SetCameraHeight(from + (to - from) * e);
        }, callback);
    }

    public static float EaseInOutCircular(float t)
    {
        float u = 2f * t;
        if (u < 1f) return -0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - u * u)) - 1f);
        u -= 2f;
        return 0.5f * (MathF.Sqrt(MathF.Max(0f, 1f - u * u)) + 1f);
    }

    void SetCameraHeight(float y)
    {
        if (mainCamera is null) return;
        var t = mainCamera.Transform;
        var p = t.Position;
        t.Position = new Vector3(p.X, y, p.Z);
    }

    /// <summary>The pointer went down in this frame away from every interface element.</summary>
    public bool CheckTap() => Input.GetMouseButtonDown(0) && CheckTap(Input.MousePosition);

    /// <summary>No interface element is under <paramref name="position"/>.</summary>
    public bool CheckTap(Vector2 position)
    {
        raycastResults.Clear();
        Input.RaycastUI(position, raycastResults);
        return raycastResults.Count == 0;
    }

    protected override void Update()
    {
        if (!isEnable || mainCamera is null) return;
        velocity *= 1f - decelerationRate;
        float wheel = Input.ScrollDelta;
        if (wheel != 0f && !isTapping && CheckTap(Input.MousePosition))
        {
            // A notch sets a glide that carries the camera about one wheel step in all.
            velocity += wheel * wheelStep * decelerationRate;
        }
        float h = CameraHeight + velocity;
        float clamped = h < 0f ? 0f : MathF.Min(h, scrollMax);
        if (clamped != h) velocity = 0f;
        SetCameraHeight(clamped);

        if (CheckTap())
        {
            isTapping = true;
            var at = new Vector3(Input.MousePosition, 0f);
            prevTapPosition = at;
            firstTapPosition = at;
        }
        if (!isTapping) return;
        bool released = Input.GetMouseButtonUp(0);
        if (Input.GetMouseButton(0) || released)
        {
            var now = new Vector3(Input.MousePosition, 0f);
            if (!released)
            {
                velocity = WorldHeight(prevTapPosition) - WorldHeight(now);
                prevTapPosition = now;
            }
            if (released)
            {
                isTapping = false;
                var a = mainCamera.ScreenToWorldPoint(now);
                var b = mainCamera.ScreenToWorldPoint(firstTapPosition);
                if (Vector3.DistanceSquared(a, b) < TapDistanceSquared) onClickEvent.Invoke(a);
            }
        }
        else
        {
            // The release was never seen (it happened outside the window): the drag simply ends and glides.
            isTapping = false;
        }
    }

    float WorldHeight(Vector3 screen) => mainCamera!.ScreenToWorldPoint(screen).Y;
}

/// <summary>A tap on the building, with its place in the world.</summary>
public sealed class WorldPositionEvent
{
    readonly List<Action<Vector3>> listeners = new(2);

    public void AddListener(Action<Vector3> listener) => listeners.Add(listener);
    public void RemoveListener(Action<Vector3> listener) => listeners.Remove(listener);

    public void Invoke(Vector3 position)
    {
        for (int i = 0; i < listeners.Count; i++) listeners[i](position);
    }
}

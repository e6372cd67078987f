using Tofu.Engine;

namespace Tofu.Game;

/// <summary>
/// The bot's eye and judgement. It takes in what the round shows — the blocks on their way with
/// their thorn spikes, the hazards at any height, where she stands and how she jumps — and plays
/// each possible tap of the coming seconds forward: where she would be at every physics step,
/// what she would meet, what she would land on. Knowing how unsteady its own finger is, it picks
/// the moment with the best outcome on average over its timing error, looking one more jump
/// ahead so that a landing does not leave her no way out. Nothing here allocates.
/// </summary>
internal sealed class JumpPlanner
{
    /// <summary>How far ahead a plan looks, in physics steps (a tap only ever starts a jump at the next step).</summary>
    public const int MaxSteps = 240;
    const int MaxBlocks = 8, MaxHazards = 16, MaxSpikes = 16;
    /// <summary>
    /// Worth of outcomes: a just landing (a coin, and the combo that pays ever more), another
    /// landing, coming back down on her own block, being hit.
    /// </summary>
    const float JustWorth = 4f, LandingWorth = 1f, EdgeLandingWorth = 0.8f, RelandWorth = 0.3f, HitCost = 150f;
    /// <summary>How near she may come to hazards and thorn spikes (within the skin they touch).</summary>
    const float HazardRoom = 0.04f, SpikeRoom = 0.02f;
    /// <summary>Boxes touch this far apart (the physics gives every box a thin skin).</summary>
    const float Skin = 0.02f;
    /// <summary>A block coming in while she sinks onto its top is a landing only when it is plainly from above.</summary>
    const float FromAboveRoom = 0.05f;
    /// <summary>Moments this close in worth are equally good.</summary>
    const float PlateauTolerance = 1e-4f;

    public enum Kind : byte { Hit, Land, Reland }

    public struct Outcome
    {
        public Kind kind;
        public float time;
        public LandingType landing;
    }

    // ---- run time ----
    // What the screen shows, refreshed by Look.
    int blockCount, hazardCount, spikeCount;
    readonly float[] bx = new float[MaxBlocks], bvx = new float[MaxBlocks], bhw = new float[MaxBlocks], bbase = new float[MaxBlocks], btop = new float[MaxBlocks];
    readonly float[] hx = new float[MaxHazards], hvx = new float[MaxHazards], hhw = new float[MaxHazards], hlo = new float[MaxHazards], hhi = new float[MaxHazards];
    readonly int[] sblock = new int[MaxSpikes];
    readonly float[] sdx = new float[MaxSpikes], shw = new float[MaxSpikes], slo = new float[MaxSpikes], shi = new float[MaxSpikes];
    float feet, herHalfWidth, herLo, herHi, gravity, jumpSpeed, step, justSize, centerSize;
    TofuType firstType;

    // The plan's work space.
    readonly Outcome[] here = new Outcome[MaxSteps + 1], above = new Outcome[MaxSteps + 1];
    readonly bool[] hereDone = new bool[MaxSteps + 1], aboveDone = new bool[MaxSteps + 1];
    readonly float[] worth = new float[MaxSteps + 1], expected = new float[MaxSteps + 1];
    readonly Spread spread = new();

    /// <summary>The first block on its way, when there is one.</summary>
    public TofuType FirstBlockType => blockCount > 0 ? firstType : TofuType.Default;

    /// <summary>Reads the round as a player sees it. False when there is nothing to judge (no character, no jump).</summary>
    public bool Look(Girl girl, TofuManager spawner)
    {
        feet = girl.Transform.Position.Y;
        herHalfWidth = 0.35f;
        herLo = Skin;
        herHi = 1.8f + Skin;
        if (girl.GetComponent<BoxCollider2D>() is { } box)
        {
            herHalfWidth = box.Size.X * 0.5f;
            herLo = box.Offset.Y - box.Size.Y * 0.5f;
            herHi = box.Offset.Y + box.Size.Y * 0.5f;
        }
        gravity = MathF.Abs(Runtime.Current.Physics.Gravity.Y) * girl.GravityScale;
        jumpSpeed = girl.jumpPower > 0f ? girl.jumpPower : girl.DefaultJumpPower;
        step = Time.FixedDeltaTime;
        justSize = spawner.tofuJustSize;
        centerSize = spawner.tofuCenterSize;
        if (!(gravity > 0f) || !(jumpSpeed > 0f) || !(step > 0f)) return false;

        blockCount = spikeCount = hazardCount = 0;
        firstType = TofuType.Default;
        foreach (var tofu in spawner.tofuQueue)
        {
            if (blockCount == MaxBlocks) break;
            if (!TofuManager.InPlay(tofu)) continue;
            int i = blockCount++;
            if (i == 0) firstType = tofu.TofuType;
            var root = tofu.Transform;
            bx[i] = root.LocalPosition.X;
            bvx[i] = tofu.IsMoving ? tofu.velocity.X : 0f;
            float baseY = root.Position.Y, half = TofuTemplates.BlockSize.X * 0.5f, lo = baseY, hi = baseY + spawner.TofuSize;
            if (tofu.collider is BoxCollider2D c && EngineObject.Exists(c))
            {
                float cy = c.Transform.Position.Y + c.Offset.Y;
                half = c.Size.X * 0.5f;
                lo = cy - c.Size.Y * 0.5f;
                hi = cy + c.Size.Y * 0.5f;
            }
            bhw[i] = half;
            bbase[i] = lo;
            btop[i] = hi;
            var spikes = tofu.failColliders;
            for (int k = 0; k < spikes.Count && spikeCount < MaxSpikes; k++)
            {
                if (spikes[k] is not BoxCollider2D s || !EngineObject.Exists(s) || !s.IsActiveAndEnabled) continue;
                int j = spikeCount++;
                sblock[j] = i;
                sdx[j] = s.Transform.Position.X - root.Position.X + s.Offset.X;
                shw[j] = s.Size.X * 0.5f;
                float sy = s.Transform.Position.Y + s.Offset.Y;
                slo[j] = sy - s.Size.Y * 0.5f;
                shi[j] = sy + s.Size.Y * 0.5f;
            }
        }
        foreach (var hazard in spawner.failObjectsQueue)
        {
            if (hazardCount == MaxHazards) break;
            if (!TofuManager.InPlay(hazard) || !hazard.IsMoving) continue;
            var c = hazard.GameObject.GetComponentInChildren<BoxCollider2D>();
            if (c is null || !c.IsActiveAndEnabled) continue;
            int i = hazardCount++;
            hx[i] = hazard.Transform.LocalPosition.X + (c.Transform.Position.X - hazard.Transform.Position.X) + c.Offset.X;
            hvx[i] = hazard._rigidbody is { } body && EngineObject.Exists(body) ? body.Velocity.X : 0f;
            hhw[i] = c.Size.X * 0.5f;
            float cy = c.Transform.Position.Y + c.Offset.Y;
            hlo[i] = cy - c.Size.Y * 0.5f;
            hhi[i] = cy + c.Size.Y * 0.5f;
        }
        return true;
    }

    /// <summary>
    /// How many physics steps from now to wait before the tap, for a finger whose timing wanders by
    /// <paramref name="sigmaSteps"/> steps, and by <paramref name="lapseScale"/> times that in a
    /// share <paramref name="lapseChance"/> of its taps; −1 when nothing calls for a jump. It aims
    /// knowing its lapses, for this tap and the next.
    /// </summary>
    public int Plan(float sigmaSteps, float lapseChance = 0f, float lapseScale = 1f)
    {
        spread.Set(sigmaSteps, lapseChance, lapseScale);
        Array.Clear(hereDone);
        Array.Clear(aboveDone);
        float hitTime = StandingHit(feet, 0f, -1);
        if (float.IsPositiveInfinity(hitTime) || hitTime > MaxSteps * step) return -1;
        // The last step whose tap still starts the jump before she is struck where she stands.
        int last = Math.Min(MaxSteps, (int)MathF.Ceiling(hitTime / step) - 1);
        if (last < 0) return 0;
        for (int k = 0; k <= last; k++) worth[k] = Worth(Here(k));

        float bestValue = float.NegativeInfinity;
        for (int k = 0; k <= last; k++)
        {
            float v = 0f;
            var w = spread.weights;
            int r = spread.radius;
            for (int d = -r; d <= r; d++)
            {
                int at = k + d;
                // Too early is a tap now; too late is a hit.
                v += w[d + r] * (at < 0 ? worth[0] : at > last ? -HitCost : worth[at]);
            }
            expected[k] = v;
            bestValue = MathF.Max(bestValue, v);
        }
        // Of equally good moments (a steady finger sees a plateau), the middle of the longest run.
        int best = 0, bestRun = 0;
        for (int k = 0; k <= last;)
        {
            if (expected[k] < bestValue - PlateauTolerance)
            {
                k++;
                continue;
            }
            int end = k;
            while (end + 1 <= last && expected[end + 1] >= bestValue - PlateauTolerance) end++;
            if (end - k + 1 > bestRun)
            {
                bestRun = end - k + 1;
                best = (k + end) / 2;
            }
            k = end + 1;
        }
        return best;
    }

    /// <summary>What a tap after <paramref name="steps"/> physics steps from now leads to (for tests and the report).</summary>
    public Outcome TapAt(int steps) => Jump(feet, steps * step, -1);

    float Worth(in Outcome o)
    {
        switch (o.kind)
        {
            case Kind.Land:
            {
                float keep = Continuation(btop[0], o.time, 0);
                float w = o.landing == LandingType.Just ? JustWorth : o.landing == LandingType.Center ? LandingWorth : EdgeLandingWorth;
                return w * keep - HitCost * (1f - keep);
            }
            case Kind.Reland:
            {
                float keep = Continuation(feet, o.time, -1);
                return RelandWorth * keep - HitCost * (1f - keep);
            }
            default:
                return -HitCost;
        }
    }

    /// <summary>
    /// Standing on <paramref name="level"/> from <paramref name="from"/>: the chance that her next tap
    /// gets her through, aiming at its best moment with the same unsteady finger.
    /// </summary>
    float Continuation(float level, float from, int standingOn)
    {
        float hitTime = StandingHit(level, from, standingOn);
        if (float.IsPositiveInfinity(hitTime) || hitTime > MaxSteps * step) return 1f;
        // She can tap again once she is down.
        int first = (int)MathF.Floor(from / step) + 1;
        int last = Math.Min(MaxSteps, (int)MathF.Ceiling(hitTime / step) - 1);
        if (last < first) return 0f;
        float best = 0f;
        var w = spread.weights;
        int r = spread.radius;
        for (int a = first; a <= last; a++)
        {
            float p = 0f;
            for (int d = -r; d <= r; d++)
            {
                int at = a + d;
                if (at < first || at > last) continue;
                var o = standingOn < 0 ? Here(at) : Above(at);
                if (o.kind != Kind.Hit) p += w[d + r];
            }
            if (p > best)
            {
                best = p;
                if (best > 0.995f) break;
            }
        }
        return best;
    }

    Outcome Here(int wait)
    {
        if (!hereDone[wait])
        {
            here[wait] = Jump(feet, wait * step, -1);
            hereDone[wait] = true;
        }
        return here[wait];
    }

    Outcome Above(int wait)
    {
        if (!aboveDone[wait])
        {
            above[wait] = Jump(btop[0], wait * step, 0);
            aboveDone[wait] = true;
        }
        return above[wait];
    }

    float BlockX(int i, float t)
    {
        float x0 = bx[i], v = bvx[i], x = x0 + v * t;
        // A block stops on the centre line.
        if (v > 0f && x0 <= 0f && x > 0f) return 0f;
        if (v < 0f && x0 >= 0f && x < 0f) return 0f;
        return x;
    }

    /// <summary>
    /// One jump from <paramref name="level"/> started at <paramref name="start"/>, step by step as the
    /// physics moves her (velocity first, then position), against everything on its way.
    /// <paramref name="standingOn"/> is the queued block she stands on (it no longer threatens), or −1.
    /// Like the physics it looks at where things are after each step (boxes meet within a thin
    /// skin); what passes between two steps does not touch.
    /// </summary>
    Outcome Jump(float level, float start, int standingOn)
    {
        int steps = (int)(2.5f * jumpSpeed / gravity / step) + 4;
        float gh2 = 0.5f * gravity * step * step;
        for (int n = 1; n <= steps; n++)
        {
            float t = start + n * step;
            float f = level + jumpSpeed * n * step - gh2 * n * (n + 1);
            float vy = jumpSpeed - gravity * step * n;
            float lo = f + herLo, hi = f + herHi;
            int landOn = -1;
            for (int i = 0; i < blockCount; i++)
            {
                if (i == standingOn || lo >= btop[i] + Skin || hi <= bbase[i] - Skin) continue;
                float across = bhw[i] + herHalfWidth + Skin - MathF.Abs(BlockX(i, t));
                if (across <= 0f) continue;
                // The physics parts the boxes along the shallower overlap: sinking a little onto a top
                // that is well under her is a landing, anything else is a blow from the side or below.
                float sink = btop[i] + Skin - lo;
                bool onTop = vy <= 0f && sink + FromAboveRoom < across && sink < 0.5f;
                if (!onTop || (standingOn < 0 ? i != 0 : i != standingOn + 1)) return Hit(t);
                landOn = i;
            }
            for (int s = 0; s < spikeCount; s++)
            {
                int owner = sblock[s];
                // The spikes of her own block went when she landed on it.
                if (owner == standingOn || lo >= shi[s] + SpikeRoom || hi <= slo[s] - SpikeRoom) continue;
                if (MathF.Abs(BlockX(owner, t) + sdx[s]) < shw[s] + herHalfWidth + SpikeRoom) return Hit(t);
            }
            for (int h = 0; h < hazardCount; h++)
            {
                if (lo >= hhi[h] + HazardRoom || hi <= hlo[h] - HazardRoom) continue;
                if (MathF.Abs(hx[h] + hvx[h] * t) < hhw[h] + herHalfWidth + HazardRoom) return Hit(t);
            }
            // The touch is reported after the next step, and the block is classed where it is then.
            if (landOn >= 0)
                return new Outcome { kind = Kind.Land, time = t, landing = Classify(BlockX(landOn, t + step)) };
            if (vy <= 0f && f <= level) return new Outcome { kind = Kind.Reland, time = t };
        }
        return new Outcome { kind = Kind.Reland, time = start + steps * step };
    }

    static Outcome Hit(float t) => new() { kind = Kind.Hit, time = t };

    LandingType Classify(float x)
    {
        if (x >= -justSize && x <= justSize) return LandingType.Just;
        if (x < -centerSize) return LandingType.Right;
        if (x > centerSize) return LandingType.Left;
        return LandingType.Center;
    }

    /// <summary>
    /// The first moment from <paramref name="from"/> on at which something strikes her if she stands
    /// still on <paramref name="level"/>; infinity when nothing will.
    /// </summary>
    float StandingHit(float level, float from, int standingOn)
    {
        float lo = level + herLo, hi = level + herHi, first = float.PositiveInfinity;
        for (int i = 0; i < blockCount; i++)
        {
            if (i == standingOn || lo >= btop[i] + Skin || hi <= bbase[i] - Skin) continue;
            float reach = bhw[i] + herHalfWidth + Skin, x = MathF.Abs(bx[i]);
            float at;
            if (x < reach) at = 0f;
            else if (bvx[i] != 0f && bx[i] * bvx[i] < 0f) at = (x - reach) / MathF.Abs(bvx[i]);
            else continue;
            first = MathF.Min(first, MathF.Max(at, from));
        }
        for (int h = 0; h < hazardCount; h++)
        {
            if (lo >= hhi[h] + HazardRoom || hi <= hlo[h] - HazardRoom) continue;
            float reach = hhw[h] + herHalfWidth + HazardRoom, v = hvx[h];
            float enter, leave;
            if (v == 0f)
            {
                if (MathF.Abs(hx[h]) >= reach) continue;
                enter = 0f;
                leave = float.PositiveInfinity;
            }
            else
            {
                float a = (-reach - hx[h]) / v, b = (reach - hx[h]) / v;
                enter = MathF.Min(a, b);
                leave = MathF.Max(a, b);
            }
            if (leave <= from) continue;
            first = MathF.Min(first, MathF.Max(enter, from));
        }
        return first;
    }

    /// <summary>How a finger's taps spread around its aim, by whole steps: a normal spread, mixed with a wider one for lapses.</summary>
    sealed class Spread
    {
        public float[] weights = new float[1];
        public int radius;
        float sigma = -1f, lapse = -1f, scale = -1f;

        public void Set(float sigma, float lapse, float scale)
        {
            sigma = MathF.Max(sigma, 0f);
            lapse = Math.Clamp(lapse, 0f, 1f);
            scale = MathF.Max(scale, 1f);
            if (sigma == this.sigma && lapse == this.lapse && scale == this.scale) return;
            this.sigma = sigma;
            this.lapse = lapse;
            this.scale = scale;
            float widest = lapse > 0f ? sigma * scale : sigma;
            radius = sigma <= 0.05f ? 0 : (int)MathF.Ceiling(3f * widest);
            if (weights.Length < 2 * radius + 1) weights = new float[2 * radius + 1];
            float sum = 0f;
            for (int d = -radius; d <= radius; d++)
            {
                float w = radius == 0 ? 1f : (1f - lapse) * Normal(d, sigma) + lapse * Normal(d, sigma * scale);
                weights[d + radius] = w;
                sum += w;
            }
            for (int i = 0; i < 2 * radius + 1; i++) weights[i] /= sum;
        }

        static float Normal(float d, float s) => MathF.Exp(-0.5f * d * d / (s * s)) / s;
    }
}

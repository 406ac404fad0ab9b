using System.Collections;
using System.Globalization;
using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Input;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.Timing;

namespace Tidewire.Game.JumpGame;

/// <summary>
/// The jump game's character: charges while the screen is held and, on release, jumps toward
/// the next floor's centre along an arc 3 high, somersaulting once; the length is the hold time
/// times <see cref="jumpOffset"/>. Falling below the floors ends the run.
/// </summary>
public sealed class PlayerContorller : Behaviour
{
    /// <summary>Height of every jump's arc above its start.</summary>
    const float ArcHeight = 3f;

    /// <summary>Holding longer than this jumps no further.</summary>
    const float MaxHold = 5f;

    /// <summary>Each step of a jump covers this much of <see cref="timeJumpMax"/> and waits as long.</summary>
    const float Step = 0.02f;

    /// <summary>Held up this long off every floor's top, the character is let go to fall.</summary>
    const float LongestHoldOffTop = 0.25f;

    /// <summary>Going down at least this fast (units a second) counts as falling.</summary>
    const float FallingSpeed = 0.5f;

    public Animator? animator;
    public float clickTime = 0.001f;
    public bool isClick;
    public float timeJumpMax = 0.5f;
    public float jumpOffset;
    public ParticleEffect? downParticle;
    public GameObject? xuli;
    public bool isVIP;

    bool inArc;
    float heldOffTop;

    /// <summary>A parabola that is 0 at x = 0 and x = 2h and k at x = h.</summary>
    public static float quadraticMath(float x, float h, float k)
    {
        // A zero h would make the division below 0/0 or infinite.
        if (h == 0f)
        {
            h = 1f;
        }

        // With h = 2 and k = 3, x = 0 gives 3 - 3*4/4 = 0, x = 2 gives 3 and x = 4 gives 0 again.
        return k - (k * (x - h) * (x - h) / (h * h));
    }

    public override void Start() =>
        animator = Transform.ChildCount > 0 ? Transform.GetChild(0).GetComponent<Animator>() : null;

    public override void Update()
    {
        var manager = GameManager.Instance;
        if (manager is null)
        {
            return;
        }

        if (manager.isGameing)
        {
            if (!manager.isJumping)
            {
                HandleInput(manager);
            }

            if (isClick && clickTime < MaxHold)
            {
                clickTime = MathF.Min(clickTime + Time.UnscaledDeltaTime, MaxHold);
            }

            if (Transform.Position.Y <= -1f)
            {
                manager.isGameing = false;
            }
        }

        FallWhenHeldOffTop();
        if (Transform.Position.Y <= -5f)
        {
            manager.GameOver();
            Destroy(GameObject);
        }
    }

    public override void OnCollisionEnter(Collision collision) => downParticle?.Play();

    /// <summary>
    /// Only a top holds the character up. Caught between two floors' edges, or balanced on one, it
    /// would hang there for good with the run stopped and never ended; after a moment of that it is
    /// let go and falls past the floors.
    /// </summary>
    void FallWhenHeldOffTop()
    {
        var body = GetComponent<Rigidbody>();
        if (inArc || body is null || body.Velocity.Y <= -FallingSpeed || OverSomethingsTop(body))
        {
            heldOffTop = 0f;
            return;
        }

        heldOffTop += Time.DeltaTime;
        if (heldOffTop < LongestHoldOffTop)
        {
            return;
        }

        heldOffTop = 0f;
        Transform.SetParent(null);
        foreach (var collider in GetComponentsInChildren<Collider>())
        {
            collider.Enabled = false;
        }

        body.WakeUp();
    }

    /// <summary>Whether something solid other than the character lies straight below its centre.</summary>
    bool OverSomethingsTop(Rigidbody body) =>
        Physics.Raycast(Transform.Position, -Vector3.UnitY, out var hit) && hit.Rigidbody != body;

    void HandleInput(GameManager manager)
    {
        if (Input.GetMouseButtonDown(0))
        {
            xuli?.SetActive(true);
            animator?.SetBool("isJump", true);
            isClick = true;
        }
        else if (Input.GetMouseButtonUp(0) && isClick)
        {
            xuli?.SetActive(false);
            manager.isJumping = true;
            // Copied before the reset below, so the next charge starts from 0.001 without changing
            // this jump.
            float t = clickTime;
            isClick = false;
            StartCoroutine(Jump(t, manager));
            clickTime = 0.001f;
        }
    }

    IEnumerator Jump(float t, GameManager manager)
    {
        Transform.SetParent(null);
        inArc = true;
        float r = timeJumpMax;
        animator?.SetFloat("jumpSpeed", r);
        animator?.SetBool("isJump", false);
        float length = t * jumpOffset;
        var start = Transform.Position;
        var toNext = manager.nextFloor - start;
        var flat = new Vector3(toNext.X, 0f, toNext.Z);
        Vector3 move = isVIP
            ? flat
            : flat.LengthSquared() > 0f ? Vector3.Normalize(flat) * length : Vector3.Zero;
        Log.Info(string.Create(CultureInfo.InvariantCulture, $"点击时间:{t}距离：{move}"));

        var body = GetComponent<Rigidbody>();
        if (body is not null)
        {
            body.UseGravity = false;
        }

        var spinner = Transform.ChildCount > 0 ? Transform.GetChild(0) : null;
        bool alongX = manager.nextFloor.X > manager.nowFloor.X;
        float half = length * 0.5f;
        while (true)
        {
            if (r < 0f)
            {
                if (spinner is not null)
                {
                    spinner.Rotation = Quaternion.Identity;
                }

                if (body is not null)
                {
                    body.UseGravity = true;
                }

                inArc = false;
                yield return null;
                yield break;
            }

            r -= Step;
            float f = MathF.Min((timeJumpMax - r) / timeJumpMax, 1f);
            float lift = length > 0f ? quadraticMath(f * length, half == 0f ? 1f : half, ArcHeight) : 0f;
            Transform.Position = new Vector3(start.X + (move.X * f), start.Y + lift, start.Z + (move.Z * f));
            if (spinner is not null)
            {
                spinner.Rotation = alongX ? Euler.ToQuaternion(0f, 0f, -360f * f) : Euler.ToQuaternion(360f * f, 0f, 0f);
            }

            animator?.SetFloat("jumpSpeed", r);
            yield return new WaitForSeconds(Step);
        }
    }
}

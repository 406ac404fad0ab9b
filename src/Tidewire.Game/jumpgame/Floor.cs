using System.Globalization;
using System.Numerics;
using EsayAnimation;
using Tidewire.Platform;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;

namespace Tidewire.Game.JumpGame;

/// <summary>
/// A pooled floor: judges each landing (centre 2, plain 1, rim knocks the character off), asks for
/// the next floor once, dips under the character, bounces when it jumps off, and rises into place
/// each time the pool hands it out again. Its movements are all played by the mover beside it.
/// </summary>
public sealed class Floor : Behaviour
{
    /// <summary>Within this distance of the centre a landing is a centre landing.</summary>
    const float CentreRadius = 0.1f;

    /// <summary>From this fraction of the half-width out a landing is on the rim.</summary>
    const float RimRatio = 0.9f;

    public Material[] materials = [];
    public bool isFristJump;
    public EasyAnimation_Move? eaMove;
    public bool isAnimationing;

    public override void Start() => eaMove = GetComponent<EasyAnimation_Move>();

    public override void OnEnable()
    {
        // The children come on after this object, so the mesh is looked for among inactive ones too.
        if (materials.Length > 0 && GetComponentInChildren<MeshRenderer>(includeInactive: true) is { } mesh)
        {
            mesh.SharedMaterial = materials[JumpRandom.Range(0, materials.Length)];
        }

        isFristJump = false;
    }

    public override void OnDisable()
    {
        if (eaMove is null)
        {
            return;
        }

        eaMove.removeListener(jumpEvent, PlayActionType.On_End);
        // Written now, played by the mover's own enable the next time the pool hands this floor out.
        Configure(eaMove, autoPlay: true, back: false, inversion: true, new Vector3(0f, -20f, 0f), EaseActionMethod.CubicEaseOut, 0.5f);
    }

    public void award() => GameManager.Instance?.addScore(1);

    public void superAward() => GameManager.Instance?.addScore(2);

    public override void OnCollisionEnter(Collision collision)
    {
        var body = collision.Rigidbody;
        if (body is null || collision.ContactCount == 0)
        {
            return;
        }

        // The character riding this floor's dip loses and regains contact as the floor moves under it;
        // that is not a landing. A real landing comes after a jump, which takes it off the floor first.
        if (isFristJump && body.Transform.Parent == Transform)
        {
            return;
        }

        var p = collision.GetContact(0).Point;
        var root = Transform.Parent ?? Transform;
        var centre = root.Position;
        float d = Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(centre.X, centre.Z));
        float ratio = d / (root.LocalScale.X * 0.5f);
        var here = Transform.Position;
        Log.Info(string.Create(
            CultureInfo.InvariantCulture,
            $"落点比例: {ratio}落点距离: {d} 落点位置：({p.X}, {p.Z}) 地板位置：({here.X}, {here.Z}) scale: {root.LocalScale}"));

        if (!isFristJump)
        {
            if (d <= CentreRadius)
            {
                ShowCentreEffect(p, root.LocalScale.X);
                superAward();
            }
            else if (ratio < RimRatio)
            {
                award();
            }
            else
            {
                KnockOff(body, p, here);
                return;
            }
        }

        downMove(body.Transform);
    }

    /// <summary>
    /// Only a jump leaves the floor: contact also drops for a moment when the floor stops under a
    /// standing character, and bouncing then would set it bobbing for good.
    /// </summary>
    public override void OnCollisionExit(Collision collision)
    {
        if (GameManager.Instance is { isJumping: true })
        {
            jumpMove();
        }
    }

    public void downMove(Transform tran)
    {
        if (!isFristJump)
        {
            var here = Transform.Position;
            GameManager.Instance?.NextFloor(new Vector3(here.X, -9f, here.Z));
            isFristJump = true;
        }

        if (isAnimationing || eaMove is null)
        {
            return;
        }

        // The character rides the dip with the floor.
        tran.SetParent(Transform);
        eaMove.addListener(jumpEvent, PlayActionType.On_End);
        isAnimationing = true;
        Configure(eaMove, autoPlay: false, back: true, inversion: false, new Vector3(0f, -0.35f, 0f), EaseActionMethod.SineEaseOut, 0.35f);
        eaMove.Play();
    }

    public void jumpMove()
    {
        if (isAnimationing || eaMove is null)
        {
            return;
        }

        Configure(eaMove, autoPlay: false, back: true, inversion: false, new Vector3(0f, -0.25f, 0f), EaseActionMethod.Linear, 0.2f);
        eaMove.Play();
    }

    /// <summary>The dip is over: the character may charge again.</summary>
    public void jumpEvent()
    {
        if (GameManager.Instance is { } manager)
        {
            manager.isJumping = false;
        }

        isAnimationing = false;
        eaMove?.removeListener(jumpEvent, PlayActionType.On_End);
    }

    static void Configure(EasyAnimation_Move mover, bool autoPlay, bool back, bool inversion, Vector3 offset, EaseActionMethod curve, float seconds)
    {
        mover.isAutoPlay = autoPlay;
        mover.isBack = back;
        mover.isInversion = inversion;
        mover.vector_To = offset;
        mover.easetype = curve;
        mover.animationTime = seconds;
    }

    static void ShowCentreEffect(Vector3 at, float width)
    {
        var pool = GamePool.Instance;
        pool.DisableObjectWitchTable("floorEffect");
        var effect = pool.InstantiatePoolObject<ParticleEffect>("floorEffect", at, Euler.ToQuaternion(-90f, 0f, 0f), new Vector3(width - 0.5f, width - 0.5f, 0f));
        effect?.Play();
    }

    /// <summary>A rim landing: the run is lost, and the character tips off away from the centre.</summary>
    static void KnockOff(Rigidbody body, Vector3 contact, Vector3 floorPosition)
    {
        if (GameManager.Instance is { } manager)
        {
            manager.isGameing = false;
        }

        body.Transform.SetParent(null);
        body.Constraints = RigidbodyConstraints.None;
        if (body.Transform.Find("Capsule")?.GetComponent<Animator>() is { } capsule)
        {
            capsule.Enabled = false;
        }

        body.AddForce(new Vector3(contact.X - floorPosition.X, 0f, contact.Z - floorPosition.Z) * 10f);
    }
}

using System.Collections;
using System.Numerics;
using Tidewire.Platform;
using Tidewire.Platform.Animation;
using Tidewire.Platform.Hosting;
using Tidewire.Platform.Physics;
using Tidewire.Platform.Rendering;
using Tidewire.Platform.Scenes;
using Tidewire.Platform.UI;

namespace Tidewire.Game.JumpGame;

/// <summary>
/// Runs each play of the jump game: screens, the first floor and the character, the next floor
/// at a random gap along +x or +z, the score, the camera rig's glide, recycling of floors left
/// behind, and a new sky colour every few floors.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>Floors stand with their roots at this height; their tops are where the character lands.</summary>
    const float FloorRootY = -9f;

    /// <summary>Centre to centre, the next floor stands this far away at most.</summary>
    const float LongestGap = 6f;

    /// <summary>Centre to centre, the next floor stands at least this far away.</summary>
    const float ShortestGap = 3f;

    /// <summary>
    /// Room beyond the character's width left between two floors' edges, so that a character that
    /// comes down between them falls through instead of being caught by both edges.
    /// </summary>
    const float SpaceBeyondCharacter = 0.25f;

    /// <summary>Width of the shipped character's ball, for a manager that has no character template.</summary>
    const float DefaultCharacterWidth = 1f;

    static readonly Color[] SkyColors =
    [
        new(1f, 0.92156863f, 0.015686275f, 1f),
        new(0f, 1f, 0f, 1f),
        new(1f, 0f, 0f, 1f),
        new(1f, 0f, 1f, 1f),
    ];

    // One per engine thread, like the game's other singletons.
    [ThreadStatic]
    public static GameManager? instance;

    public Vector3 nextFloor;
    public Vector3 nowFloor;
    public bool isJumping;
    public bool isLeft;
    public bool isGameing;
    public Transform? CameraTransform;
    public GameObject? floor;
    public GameObject? Player;
    public GameObject? floorEffect;
    public Text? ScoreText;
    public Animator? ScoreAnimator;
    public int Score;
    public GameObject? OverPanel;
    public GameObject? StartPanel;
    public GameObject? GamePanel;
    public Material? skyMaterial;
    public int nestSkyCount;

    float characterWidth = -1f;

    public static GameManager? Instance => instance ? instance : null;

    public override void Awake()
    {
        Name = "GameManager";
        instance = this;
    }

    public void GameStart()
    {
        ScoreAnimator = ScoreText ? ScoreText!.GetComponent<Animator>() : null;
        OverPanel?.SetActive(false);
        StartPanel?.SetActive(false);
        GamePanel?.SetActive(true);

        // −2 while "0" shows: the character drops onto the first floor's centre, and that landing's 2 makes it 0.
        Score = -2;
        SetScoreText("0");
        nowFloor = Vector3.Zero;
        nextFloor = Vector3.Zero;

        var pool = GamePool.Instance;
        if (!pool.SelectObject("floor"))
        {
            pool.PreloadingGameObject(floor, 6, "floor", null);
        }

        if (!pool.SelectObject("floorEffect"))
        {
            pool.PreloadingGameObject(floorEffect, 1, "floorEffect", null);
        }

        pool.DisableObjectWitchTable("floor");
        pool.DisableObjectWitchTable("floorEffect");
        if (CameraTransform)
        {
            CameraTransform!.Position = Vector3.Zero;
        }

        var first = pool.InstantiatePoolObject("floor", new Vector3(0f, FloorRootY, 0f), Quaternion.Identity);
        if (first is not null)
        {
            nowFloor = first.Transform.Position;
        }

        if (Player)
        {
            Instantiate(Player!, new Vector3(0f, 3f, 0f), Quaternion.Identity);
        }

        isGameing = true;
    }

    public void GameOver()
    {
        Log.Info("<color=red>GameOver</color>");
        isGameing = false;
        OverPanel?.SetActive(true);
        StartPanel?.SetActive(false);
        GamePanel?.SetActive(false);
    }

    public void ExitGame() => Application.Quit();

    /// <summary>Called by a floor on its first landing with its own position: places the floor after it.</summary>
    public void NextFloor(Vector3 pos)
    {
        nestSkyCount--;
        if (nestSkyCount <= 0)
        {
            StartCoroutine(SkyChange());
            nestSkyCount = JumpRandom.Range(2, 5);
        }

        nowFloor = pos;
        isLeft = JumpRandom.Range(0, 2) == 0;
        float size = JumpRandom.Range(1.5f, 2.5f);
        // Two wide floors 3 apart would leave less room between their edges than the character is
        // wide, and a character coming down there would be held by both edges for good: the gap is
        // drawn from the shortest one that leaves the character room to fall through.
        float shortest = MathF.Max(ShortestGap, ((WidthOfFloorAt(pos) + size) * 0.5f) + CharacterWidth() + SpaceBeyondCharacter);
        float gap = JumpRandom.Range(shortest, LongestGap);
        var at = isLeft
            ? new Vector3(nowFloor.X + gap, FloorRootY, nowFloor.Z)
            : new Vector3(nowFloor.X, FloorRootY, nowFloor.Z + gap);
        var next = GamePool.Instance.InstantiatePoolObject<Transform>("floor", at, Quaternion.Identity, new Vector3(size, 1f, size));
        nextFloor = next is not null ? next.Position : at;
        clearFloor();
    }

    public void addScore(int scoreValue)
    {
        Score += scoreValue;
        ScoreAnimator?.Replay();
        SetScoreText(Score.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>Floors well behind the camera rig go back to the pool.</summary>
    public void clearFloor()
    {
        var rig = CameraTransform ? CameraTransform!.Position : Vector3.Zero;
        foreach (var member in GamePool.Instance.GetActiveObjectAll("floor"))
        {
            var p = member.Transform.Position;
            if (rig.X - p.X >= 8f || rig.Z - p.Z >= 8f)
            {
                member.SetActive(false);
            }
        }
    }

    public override void Update()
    {
        if (!isGameing || !CameraTransform)
        {
            return;
        }

        var middle = new Vector3(
            nowFloor.X + ((nextFloor.X - nowFloor.X) * 0.5f),
            0f,
            nowFloor.Z + ((nextFloor.Z - nowFloor.Z) * 0.5f));
        CameraTransform!.Position = Vector3.Lerp(CameraTransform.Position, middle, 0.05f);
    }

    /// <summary>The width of the floor standing at <paramref name="pos"/>; the widest a floor is drawn when none of the pool's stands there.</summary>
    static float WidthOfFloorAt(Vector3 pos)
    {
        foreach (var member in GamePool.Instance.GetActiveObjectAll("floor"))
        {
            var p = member.Transform.Position;
            if (MathF.Abs(p.X - pos.X) < 0.001f && MathF.Abs(p.Z - pos.Z) < 0.001f)
            {
                return MathF.Abs(member.Transform.LocalScale.X);
            }
        }

        return 2.5f;
    }

    /// <summary>How wide the character's colliders are across the ground, read once from its template.</summary>
    float CharacterWidth()
    {
        if (characterWidth >= 0f)
        {
            return characterWidth;
        }

        float width = 0f;
        if (Player)
        {
            foreach (var collider in Player!.GetComponentsInChildren<Collider>(includeInactive: true))
            {
                if (!collider.IsTrigger)
                {
                    var (min, max) = collider.Bounds;
                    width = MathF.Max(width, MathF.Max(max.X - min.X, max.Z - min.Z));
                }
            }
        }

        characterWidth = width > 0f ? width : DefaultCharacterWidth;
        return characterWidth;
    }

    /// <summary>Blends the sky toward a random colour over 101 frames, then sets it exactly.</summary>
    IEnumerator SkyChange()
    {
        var target = SkyColors[JumpRandom.Range(0, SkyColors.Length)];
        float counter = 2f;
        while (counter >= 0f)
        {
            counter -= 0.02f;
            if (skyMaterial is not null)
            {
                skyMaterial.Color = Color.Lerp(skyMaterial.Color, target, 0.05f);
            }

            yield return null;
        }

        if (skyMaterial is not null)
        {
            skyMaterial.Color = target;
        }

        yield return null;
    }

    void SetScoreText(string text)
    {
        if (ScoreText)
        {
            ScoreText!.text = text;
        }
    }
}

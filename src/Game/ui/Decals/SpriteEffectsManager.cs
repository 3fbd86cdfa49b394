using System.Collections;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// The level's flat quads on the ground, drawn by the batch on the same object: blood decals where
/// characters are hurt, splatters that grow under dead bodies and severed parts, and one shadow
/// under every character. Blood decals are capped; the oldest goes first, one per physics step.
/// </summary>
/// <remarks>
/// Each decal follows an empty object of its own. A decal that leaves the batch gives that object
/// back to a pool, switched off, and the next decal takes it, so a long fight neither piles objects
/// up nor allocates once the pool holds the cap's worth.
/// </remarks>
public sealed class SpriteEffectsManager : Behaviour, IAwake, IOnEnable, IFixedUpdate, ILateUpdate
{
    /// <summary>Blood decal, first variant.</summary>
    public static readonly DecalRect BloodA = new("BloodA", 0, 256, 128, 128);

    /// <summary>Blood decal, second variant.</summary>
    public static readonly DecalRect BloodB = new("BloodB", 128, 128, 128, 128);

    /// <summary>The splatter that grows under the dead.</summary>
    public static readonly DecalRect Splatter = new("Splatter", 0, 128, 128, 128);

    /// <summary>A character's shadow.</summary>
    public static readonly DecalRect Shadow = new("Shadow", 172, 213, 85, 85);

    /// <summary>Every picture of the decal atlas, large first.</summary>
    public static IReadOnlyList<DecalRect> AtlasRects { get; } = [BloodA, BloodB, Splatter, Shadow];

    private const float BloodMinSize = 0.9f;
    private const float BloodMaxSize = 1.3f;
    private const float SplatterStartSize = 0.5f;
    private const float SplatterFirstSize = 0.2f;
    private const float SplatterSpeed = 0.8f;
    private const float ShadowLift = 0.2f;
    private const int SpareClients = 10;

    // Salt of the decals' own random sequence: looks must not move the fight's numbers (blood on or off).
    private const int RandomSalt = 0x5eed_dec1;

    private readonly List<GameObject> _freeClients = new(64);
    private readonly List<Growth> _growing = new(8);
    private RandomGenerator _random = new(RandomSalt);

    /// <summary>Cap of blood decals (scene data): its worth of decal objects is made at the level's start; below 0 the cap would trim an empty list.</summary>
    [DataRange(0, 10_000)]
    public int MaxSprites = 30;

    /// <summary>Blood decals and finished splatters, oldest first.</summary>
    [System.NonSerialized]
    public List<Sprite> Sprites = new(64);

    /// <summary>Every shadow ever made, shown or hidden.</summary>
    [System.NonSerialized]
    public List<Sprite> Shadows = new(16);

    /// <summary>The batch on the same object.</summary>
    [System.NonSerialized]
    public SpriteManager? SpriteManager;

    /// <summary>The scene's instance.</summary>
    public static SpriteEffectsManager? Instance { get; internal set; }

    /// <summary>How many decal objects wait in the pool for the next decal.</summary>
    public int FreeClientCount => _freeClients.Count;

    public void Awake()
    {
        Instance = this;
        _random = new RandomGenerator(Runtime.Current.Random.Seed ^ RandomSalt);
        SpriteManager = GetComponent<SpriteManager>();
        if (SpriteManager is null)
        {
            Log.Warning("SpriteEffectsManager '" + Name + "': no SpriteManager on its object; no decals or shadows are drawn", this);
            return;
        }

        // The cap's worth and a burst's more, made with the level so that fights make none.
        for (int i = MaxSprites + SpareClients; i > 0; i--)
        {
            var client = new GameObject("splash");
            client.SetActive(false);
            _freeClients.Add(client);
        }
    }

    // Routines stop while the object is off: the splatters' growth starts again with it.
    public void OnEnable() => RunCoroutine(GrowSplatters());

    /// <summary>One blood decal at <paramref name="t"/>'s position, of a random side and variant.</summary>
    public void CreateBlood(Transform t)
    {
        if (SpriteManager is null || !ShowBlood)
        {
            return;
        }

        float side = _random.Range(BloodMinSize, BloodMaxSize);
        GameObject splash = MakeClient("splash", t);
        DecalRect rect = _random.Range(0, 10) % 2 == 1 ? BloodA : BloodB;
        Sprites.Add(Add(splash, side, side, rect));
    }

    /// <summary>One splatter at <paramref name="t"/>'s position that grows from 0.5 to a random side in <paramref name="minLen"/>..<paramref name="maxLen"/>.</summary>
    public void CreateBloodSlatter(Transform t, float minLen, float maxLen)
    {
        if (SpriteManager is null || !ShowBlood)
        {
            return;
        }

        float final = _random.Range(minLen, maxLen);
        GameObject splatter = MakeClient("splatter", t);
        Sprite sprite = Add(splatter, SplatterFirstSize, SplatterFirstSize, Splatter);

        // Its first step comes at once, the rest after every frame.
        var growth = new Growth(sprite, SplatterStartSize, final);
        if (growth.Step())
        {
            _growing.Add(growth);
        }
        else
        {
            Sprites.Add(sprite);
        }
    }

    /// <summary>A shadow that follows <paramref name="parent"/>: a hidden one is reused with the size it was made with.</summary>
    public void CreateShadow(GameObject parent, float width, float height)
    {
        if (SpriteManager is null)
        {
            return;
        }

        for (int i = 0; i < Shadows.Count; i++)
        {
            Sprite shadow = Shadows[i];
            if (shadow.hidden)
            {
                shadow.client = parent;
                SpriteManager.ShowSprite(shadow);
                return;
            }
        }

        Sprite made = Add(parent, width, height, Shadow);
        made.offset += new Vector3(0f, ShadowLift, 0f);
        made.SetSizeXZ(width, height);
        Shadows.Add(made);
    }

    /// <summary>Hides the shadows of <paramref name="parent"/>; they stay for reuse.</summary>
    public void ReleaseShadow(GameObject parent)
    {
        if (SpriteManager is null)
        {
            return;
        }

        for (int i = 0; i < Shadows.Count; i++)
        {
            Sprite shadow = Shadows[i];
            if (ReferenceEquals(shadow.client, parent))
            {
                SpriteManager.HideSprite(shadow);
            }
        }
    }

    /// <summary>Removes every blood decal and finished splatter, oldest first.</summary>
    public void ReleaseBloodSprites()
    {
        for (int i = 0; i < Sprites.Count; i++)
        {
            RemoveDecal(Sprites[i]);
        }

        Sprites.Clear();
    }

    /// <summary>Removes every shadow.</summary>
    public void ReleaseShadows()
    {
        for (int i = 0; i < Shadows.Count; i++)
        {
            SpriteManager?.RemoveSprite(Shadows[i]);
        }

        Shadows.Clear();
    }

    public void FixedUpdate()
    {
        if (Sprites.Count > MaxSprites)
        {
            RemoveDecal(Sprites[0]);
            Sprites.RemoveAt(0);
        }
    }

    public void LateUpdate()
    {
        if (SpriteManager is null)
        {
            return;
        }

        for (int i = 0; i < Shadows.Count; i++)
        {
            Sprite shadow = Shadows[i];
            if (shadow.hidden)
            {
                continue;
            }

            // A character destroyed without giving its shadow back frees the shadow for the next one.
            if (shadow.client is not { IsDestroyed: false })
            {
                SpriteManager.HideSprite(shadow);
                continue;
            }

            shadow.TransformToGround();
        }

        SpriteManager.vertsChanged = true;
    }

    private static bool ShowBlood => Game.Instance?.ShowBlood ?? true;

    private void RemoveDecal(Sprite sprite)
    {
        GameObject? client = sprite.client;
        SpriteManager?.RemoveSprite(sprite);
        if (client is { IsDestroyed: false })
        {
            client.SetActive(false);
            _freeClients.Add(client);
        }
    }

    private Sprite Add(GameObject client, float width, float height, DecalRect rect)
        => SpriteManager!.AddSprite(client, width, height, rect.Left, rect.Bottom, rect.Width, rect.Height, false);

    private GameObject MakeClient(string name, Transform t)
    {
        GameObject client;
        int last = _freeClients.Count - 1;
        if (last >= 0)
        {
            client = _freeClients[last];
            _freeClients.RemoveAt(last);
            client.Name = name;
            client.SetActive(true);
        }
        else
        {
            client = new GameObject(name);
        }

        client.Transform.SetPositionAndRotation(t.Position, Quaternion.Euler(0f, _random.Range(0, 360), 0f));
        return client;
    }

    // One routine grows every splatter after each frame; a grown one joins the capped list.
    private IEnumerator GrowSplatters()
    {
        while (true)
        {
            int kept = 0;
            for (int i = 0; i < _growing.Count; i++)
            {
                Growth growth = _growing[i];
                if (growth.Step())
                {
                    _growing[kept++] = growth;
                }
                else
                {
                    Sprites.Add(growth.Sprite);
                }
            }

            _growing.RemoveRange(kept, _growing.Count - kept);

            yield return WaitForEndOfFrame.Instance;
        }
    }

    private struct Growth(Sprite sprite, float size, float final)
    {
        public readonly Sprite Sprite = sprite;
        private readonly float _final = final;
        private float _size = size;

        // One step of 0.8 a second, capped at the final side; false once the side is reached.
        public bool Step()
        {
            if (_size >= _final)
            {
                return false;
            }

            _size = Mathf.Min(_size + (SplatterSpeed * Time.DeltaTime), _final);
            Sprite.SetSizeXZ(_size, _size);
            return true;
        }
    }
}

using System;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// One slot of a sprite batch, on a scene object of its own ("UiTemp", renamed after its client).
/// Its four corners (upper left, lower left, lower right, upper right) are the client's transform
/// applied to a local rectangle; it writes them straight into the batch's shared arrays.
/// </summary>
public sealed class Sprite : Behaviour
{
    private float m_width;
    private float m_height;
    private Vector2 m_lowerLeftUV;
    private Vector2 m_UVDimensions;
    private GameObject? m_client;
    private SpriteManager? m_manager;
    private bool m_billboarded;
    private bool m_hidden___DoNotAccessExternally;

    private Vector3[] _meshVerts = [];
    private Vector2[] _uvs = [];

    private readonly List<UVAnimation> _animations = new();
    private UVAnimation? _curAnim;
    private Action? _animCompleteDelegate;

    /// <summary>Local offset added to every corner.</summary>
    public Vector3 offset;

    /// <summary>Vertex colour of all four corners; <see cref="SetColor"/> writes it into the batch.</summary>
    public Color color = Color.White;

    /// <summary>Local corners 1 to 4: upper left, lower left, lower right, upper right.</summary>
    public Vector3 v1;

    /// <inheritdoc cref="v1"/>
    public Vector3 v2;

    /// <inheritdoc cref="v1"/>
    public Vector3 v3;

    /// <inheritdoc cref="v1"/>
    public Vector3 v4;

    /// <summary>Slot number in the batch.</summary>
    public int index { get; internal set; }

    // Indices of the four corners in the batch's vertex, UV and colour arrays.
    internal int mv1;
    internal int mv2;
    internal int mv3;
    internal int mv4;
    internal int uv1;
    internal int uv2;
    internal int uv3;
    internal int uv4;
    internal int cv1;
    internal int cv2;
    internal int cv3;
    internal int cv4;

    /// <summary>The scene object that carries this sprite.</summary>
    public GameObject? dummyGO { get; internal set; }

    /// <summary>Cached transform of the client (none without one).</summary>
    public Transform? clientTransform { get; private set; }

    /// <summary>The object whose transform places the quad; setting it binds the sprite and names its object after the client.</summary>
    public GameObject? client
    {
        get => m_client;
        set
        {
            m_client = value;
            if (value is not null)
            {
                GameObject.Name = value.Name;
            }

            clientTransform = value?.Transform;
        }
    }

    /// <summary>The owning batch.</summary>
    public SpriteManager? manager
    {
        get => m_manager;
        internal set => m_manager = value;
    }

    /// <summary>Atlas coordinate of the quad's lower-left corner; setting it refreshes the slot's UVs.</summary>
    public Vector2 lowerLeftUV
    {
        get => m_lowerLeftUV;
        set
        {
            m_lowerLeftUV = value;
            m_manager?.UpdateUV(this);
        }
    }

    /// <summary>Atlas size of the quad in UV units; setting it refreshes the slot's UVs.</summary>
    public Vector2 uvDimensions
    {
        get => m_UVDimensions;
        set
        {
            m_UVDimensions = value;
            m_manager?.UpdateUV(this);
        }
    }

    /// <summary>Quad width (pixels on the screen layer).</summary>
    public float width => m_width;

    /// <summary>Quad height.</summary>
    public float height => m_height;

    /// <summary>True when the quad faces the main camera; changing it moves a shown sprite to the matching list.</summary>
    public bool billboarded
    {
        get => m_billboarded;
        set
        {
            if (m_manager is null)
            {
                m_billboarded = value;
                return;
            }

            m_manager.MoveBillboard(this, value);
        }
    }

    /// <summary>
    /// True while hidden. Setting true hides the sprite in its batch; setting false shows it again
    /// when it has a client (corners recomputed, back among the shown sprites).
    /// </summary>
    public bool hidden
    {
        get => m_hidden___DoNotAccessExternally;
        set
        {
            // A free slot stays shown: it is handed out again as it is.
            if (value == m_hidden___DoNotAccessExternally || IsFree)
            {
                return;
            }

            m_hidden___DoNotAccessExternally = value;
            if (m_manager is null)
            {
                return;
            }

            if (value)
            {
                m_manager.HideSprite(this);
            }
            else if (EngineObject.IsAlive(m_client))
            {
                m_manager.Reveal(this);
            }
        }
    }

    /// <summary>The batch's vertex array, shared (re-pointed when the batch grows).</summary>
    internal Vector3[] meshVerts => _meshVerts;

    /// <summary>The batch's UV array, shared.</summary>
    internal Vector2[] UVs => _uvs;

    /// <summary>The flip-book animations added to this sprite.</summary>
    public IReadOnlyList<UVAnimation> animations => _animations;

    /// <summary>The animation being played, if any.</summary>
    public UVAnimation? curAnim => _curAnim;

    // The batch's own view of the flags, without the setters' side effects.
    internal bool HiddenFlag
    {
        get => m_hidden___DoNotAccessExternally;
        set => m_hidden___DoNotAccessExternally = value;
    }

    internal bool BillboardFlag
    {
        get => m_billboarded;
        set => m_billboarded = value;
    }

    // True while the slot waits in the batch's free list.
    internal bool IsFree { get; set; }

    /// <summary>Stores the size and builds the local corners in the XY plane, then places the quad.</summary>
    public void SetSizeXY(float width, float height)
    {
        m_width = width;
        m_height = height;
        float w = width / 2f;
        float h = height / 2f;
        v1 = offset + new Vector3(-w, h, 0f);
        v2 = offset + new Vector3(-w, -h, 0f);
        v3 = offset + new Vector3(w, -h, 0f);
        v4 = offset + new Vector3(w, h, 0f);
        Transform();
    }

    /// <summary>Stores the size and builds the local corners in the XZ plane (flat on the ground), then places the quad.</summary>
    public void SetSizeXZ(float width, float height)
    {
        m_width = width;
        m_height = height;
        float w = width / 2f;
        float h = height / 2f;
        v1 = offset + new Vector3(-w, 0f, h);
        v2 = offset + new Vector3(-w, 0f, -h);
        v3 = offset + new Vector3(w, 0f, -h);
        v4 = offset + new Vector3(w, 0f, h);
        Transform();
    }

    /// <summary>Stores the size and builds the local corners in the YZ plane, then places the quad.</summary>
    public void SetSizeYZ(float width, float height)
    {
        m_width = width;
        m_height = height;
        float w = width / 2f;
        float h = height / 2f;
        v1 = offset + new Vector3(0f, h, -w);
        v2 = offset + new Vector3(0f, -h, -w);
        v3 = offset + new Vector3(0f, -h, w);
        v4 = offset + new Vector3(0f, h, w);
        Transform();
    }

    /// <summary>Stores the size but rebuilds only the two right-hand corners (XY), then places the quad.</summary>
    public void SetWidthHeightXY(float width, float height)
    {
        m_width = width;
        m_height = height;
        v3 = offset + new Vector3(width / 2f, -height / 2f, 0f);
        v4 = offset + new Vector3(width / 2f, height / 2f, 0f);
        Transform();
    }

    /// <summary>
    /// Mesh corners = the client's transform applied to the local corners. Writes real corners even
    /// while hidden (the hidden flag and the lists stay as they are).
    /// </summary>
    public new void Transform()
    {
        Transform? t = clientTransform;
        if (t is null || m_manager is null)
        {
            return;
        }

        Matrix4x4 m = t.LocalToWorldMatrix;
        m_manager.PutCorner(_meshVerts, mv1, m.MultiplyPoint3x4(v1));
        m_manager.PutCorner(_meshVerts, mv2, m.MultiplyPoint3x4(v2));
        m_manager.PutCorner(_meshVerts, mv3, m.MultiplyPoint3x4(v3));
        m_manager.PutCorner(_meshVerts, mv4, m.MultiplyPoint3x4(v4));
        m_manager.vertsChanged = true;
    }

    /// <summary>As <see cref="Transform()"/>, then dropped by the distance to the ground within 5 units below the client.</summary>
    public void TransformToGround()
    {
        Transform? t = clientTransform;
        if (t is null || m_manager is null)
        {
            return;
        }

        // The corners are worked out whole before they are written, so unmoved ones stay unwritten.
        Matrix4x4 m = t.LocalToWorldMatrix;
        Vector3 c1 = m.MultiplyPoint3x4(v1);
        Vector3 c2 = m.MultiplyPoint3x4(v2);
        Vector3 c3 = m.MultiplyPoint3x4(v3);
        Vector3 c4 = m.MultiplyPoint3x4(v4);
        if (Physics.Raycast(t.Position, new Vector3(0f, -2f, 0f), out RaycastHit hit, 5f, 1024))
        {
            var down = new Vector3(0f, hit.Distance, 0f);
            c1 -= down;
            c2 -= down;
            c3 -= down;
            c4 -= down;
        }

        m_manager.PutCorner(_meshVerts, mv1, c1);
        m_manager.PutCorner(_meshVerts, mv2, c2);
        m_manager.PutCorner(_meshVerts, mv3, c3);
        m_manager.PutCorner(_meshVerts, mv4, c4);
        m_manager.vertsChanged = true;
    }

    /// <summary>Corner k = client position + <paramref name="t"/>'s inverse-transformed direction of local corner k.</summary>
    public void TransformBillboarded(Transform t)
    {
        ArgumentNullException.ThrowIfNull(t);
        Transform? c = clientTransform;
        if (c is null || m_manager is null)
        {
            return;
        }

        Vector3 p = c.Position;
        m_manager.PutCorner(_meshVerts, mv1, p + t.InverseTransformDirection(v1));
        m_manager.PutCorner(_meshVerts, mv2, p + t.InverseTransformDirection(v2));
        m_manager.PutCorner(_meshVerts, mv3, p + t.InverseTransformDirection(v3));
        m_manager.PutCorner(_meshVerts, mv4, p + t.InverseTransformDirection(v4));
        m_manager.vertsChanged = true;
    }

    /// <summary>Stores the colour and writes it into the four corners.</summary>
    public void SetColor(Color c)
    {
        color = c;
        m_manager?.UpdateColors(this);
    }

    /// <summary>Points the sprite at the batch's arrays (again after growth).</summary>
    public void SetBuffers(Vector3[] vertices, Vector2[] uvs)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(uvs);
        _meshVerts = vertices;
        _uvs = uvs;
    }

    /// <summary>Adds a flip-book animation.</summary>
    public void AddAnimation(UVAnimation anim)
    {
        ArgumentNullException.ThrowIfNull(anim);
        _animations.Add(anim);
    }

    /// <summary>Called without arguments when an animation ends.</summary>
    public void SetAnimCompleteDelegate(Action? del) => _animCompleteDelegate = del;

    /// <summary>Plays <paramref name="anim"/> from its first frame at its frame rate.</summary>
    public void PlayAnim(UVAnimation anim)
    {
        ArgumentNullException.ThrowIfNull(anim);
        CancelInvoke(nameof(StepAnim));
        _curAnim = anim;
        _curAnim.Reset();
        StepAnim();
        RepeatSteps();
    }

    /// <summary>Plays every added animation of that name.</summary>
    public void PlayAnim(string name)
    {
        for (int i = 0; i < _animations.Count; i++)
        {
            if (string.Equals(_animations[i].name, name, StringComparison.Ordinal))
            {
                PlayAnim(_animations[i]);
            }
        }
    }

    /// <summary>Plays <paramref name="anim"/> backwards from its last frame.</summary>
    public void PlayAnimInReverse(UVAnimation anim)
    {
        ArgumentNullException.ThrowIfNull(anim);
        CancelInvoke(nameof(StepAnim));
        _curAnim = anim;
        _curAnim.Reset();
        _curAnim.PlayInReverse();
        StepAnim();
        RepeatSteps();
    }

    /// <summary>Plays every added animation of that name backwards.</summary>
    public void PlayAnimInReverse(string name)
    {
        for (int i = 0; i < _animations.Count; i++)
        {
            if (string.Equals(_animations[i].name, name, StringComparison.Ordinal))
            {
                PlayAnimInReverse(_animations[i]);
            }
        }
    }

    /// <summary>Stops stepping the current animation.</summary>
    public void PauseAnim() => CancelInvoke(nameof(StepAnim));

    /// <summary>Steps the current animation again and goes on stepping.</summary>
    public void UnpauseAnim()
    {
        if (_curAnim is null)
        {
            return;
        }

        StepAnim();
        RepeatSteps();
    }

    /// <summary>Shows the next frame, or at the end stops and calls the completion callback.</summary>
    public void StepAnim()
    {
        if (_curAnim is null)
        {
            return;
        }

        if (_curAnim.GetNextFrame(out Vector2 frame))
        {
            lowerLeftUV = frame;
            return;
        }

        CancelInvoke(nameof(StepAnim));
        _animCompleteDelegate?.Invoke();
    }

    // Zeroes the local corners (a freed slot).
    internal void ClearLocalCorners()
    {
        v1 = Vector3.Zero;
        v2 = Vector3.Zero;
        v3 = Vector3.Zero;
        v4 = Vector3.Zero;
    }

    private void RepeatSteps()
    {
        if (_curAnim is null || _curAnim.framerate <= 0f)
        {
            return;
        }

        float period = 1f / _curAnim.framerate;
        InvokeRepeating(nameof(StepAnim), period, period);
    }
}

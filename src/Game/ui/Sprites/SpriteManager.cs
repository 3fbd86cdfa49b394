using System;
using System.Collections.Generic;
using Engine;

namespace Talvane;

/// <summary>
/// A batch of quads cut from one atlas, drawn as one dynamic mesh with one material. Each sprite
/// follows a client object: its corners are the client's transform applied to a local rectangle.
/// Slots are made in blocks and reused first in, first out; a hidden sprite keeps its slot with its
/// corners at the origin, so hiding and showing never touch the triangles. Every change only marks
/// an array dirty; each dirty array is uploaded once, after the frame.
/// </summary>
public class SpriteManager : Behaviour, IAwake, IUpdate, ILateUpdate
{
    /// <summary>Plane in which a quad's local rectangle is built.</summary>
    public enum SPRITE_PLANE
    {
        XY = 0,
        XZ = 1,
        YZ = 2,
    }

    /// <summary>Triangle winding of every quad.</summary>
    public enum WINDING_ORDER
    {
        CCW = 0,
        CW = 1,
    }

    // The ground (layer 10) for decals dropped onto it.
    private const int GroundMask = 1024;
    private const float GroundRayLength = 5f;

    /// <summary>The batch's material; its main texture is the atlas (scene data).</summary>
    public Material? material;

    /// <summary>Slots made at start and at each growth, each an object; at least 1 (scene data, at most 10000).</summary>
    [DataRange(Maximum = 10_000)]
    public int allocBlockSize = 10;

    /// <summary>Plane of the local rectangles (scene data).</summary>
    public SPRITE_PLANE plane = SPRITE_PLANE.XY;

    /// <summary>Triangle order of each quad (scene data).</summary>
    public WINDING_ORDER winding = WINDING_ORDER.CCW;

    /// <summary>Recompute the mesh bounds whenever vertices are uploaded (scene data).</summary>
    public bool autoUpdateBounds;

    /// <summary>The vertex array must be uploaded. Callers that move clients set it.</summary>
    [NonSerialized]
    public bool vertsChanged;

    /// <summary>The UV array must be uploaded.</summary>
    [NonSerialized]
    public bool uvsChanged;

    /// <summary>The colour array must be uploaded.</summary>
    [NonSerialized]
    public bool colorsChanged;

    /// <summary>The slot count changed: the whole mesh is rebuilt.</summary>
    [NonSerialized]
    public bool vertCountChanged;

    /// <summary>The mesh bounds must be recomputed.</summary>
    [NonSerialized]
    public bool updateBounds;

    // Free slots, first in first out.
    private readonly List<Sprite> _availableBlocks = new();

    // The next free slot in _availableBlocks: those before it are taken, so taking one moves nothing.
    private int _nextAvailable;

    // Shown sprites that are not billboards, and shown billboards (re-oriented every frame).
    private readonly List<Sprite> _activeBlocks = new();
    private readonly List<Sprite> _activeBillboards = new();

    // PERF: where each slot sits in its active list (-1: hidden or free), so that hiding and showing
    // one of many sprites costs the same as one of a few. Neither list's order is seen: the billboards
    // each write their own corners.
    private int[] _activeAt = [];

    private Sprite[] _sprites = [];
    private Vector3[] _vertices = [];
    private int[] _triIndices = [];
    private Vector2[] _uvs = [];
    private Color[] _colors = [];

    // Slots made; the arrays may hold room for more until the next upload.
    private int _slotCount;

    private float _boundUpdateInterval;
    private MeshFilter? _meshFilter;
    private MeshRenderer? _meshRenderer;
    private Mesh? _mesh;
    private bool _started;
    private bool _atlasReported;

    // PERF: some corner took a new value (bit for bit) since the bounds were last given to the mesh
    // here, and what was given; unmoved corners give the same box again.
    private bool _cornersMoved = true;
    private Bounds _boundsMade;

    // PERF: the lowest and highest corner values per axis, kept up to date as corners move while that
    // is exact (a corner that leaves or ties an extreme, or a NaN, asks for a pass over every corner).
    private bool _extremesKept;
    private Vector3 _low;
    private Vector3 _high;

    // PERF: the same extremes per block of corners, so that the pass after a corner left an extreme
    // walks again only the blocks whose corners moved (none is walked until the first pass).
    private const int CornersPerBlock = 16;
    private Vector3[] _blockLow = [];
    private Vector3[] _blockHigh = [];
    private bool[] _blockMoved = [];
    private bool _blocksKept;

    /// <summary>Number of slots, free or in use.</summary>
    public int SlotCount => _slotCount;

    /// <summary>The batch's dynamic mesh (none before start).</summary>
    public Mesh? mesh => _mesh;

    /// <summary>Period of the scheduled bounds update, as last scheduled.</summary>
    public float BoundUpdateInterval => _boundUpdateInterval;

    /// <summary>
    /// Builds the mesh and the first block of slots. A screen that adds sprites before this batch
    /// has woken (an earlier object of the same file) gets the same start on its first call.
    /// </summary>
    public virtual void Awake() => StartBatch();

    /// <summary>Turns the billboards to the main camera.</summary>
    public virtual void Update()
    {
        if (_activeBillboards.Count == 0)
        {
            return;
        }

        Camera? camera = Camera.Main;
        if (camera is null)
        {
            return;
        }

        Transform view = camera.Transform;
        for (int i = 0; i < _activeBillboards.Count; i++)
        {
            TransformBillboarded(_activeBillboards[i], view);
        }

        vertsChanged = true;
    }

    /// <summary>Uploads each changed array once.</summary>
    public virtual void LateUpdate()
    {
        Mesh? target = _mesh;
        if (target is null)
        {
            return;
        }

        if (vertCountChanged)
        {
            FitArrays(_slotCount);
            vertCountChanged = false;
            vertsChanged = false;
            uvsChanged = false;
            colorsChanged = false;
            updateBounds = false;
            target.Clear();
            target.Vertices = _vertices;
            target.Uv = _uvs;
            target.Colors = _colors;
            target.Triangles = _triIndices;
            return;
        }

        if (vertsChanged)
        {
            vertsChanged = false;
            if (autoUpdateBounds)
            {
                updateBounds = true;
            }

            target.Vertices = _vertices;
        }

        if (updateBounds)
        {
            if (!ReferenceEquals(target.Vertices, _vertices))
            {
                target.RecalculateBounds();
                _extremesKept = false;
                _cornersMoved = true;
            }
            else if (_cornersMoved || !Mathf.SameBits(target.Bounds, _boundsMade))
            {
                target.Bounds = CornerBounds();
                _boundsMade = target.Bounds;
                _cornersMoved = false;
            }

            updateBounds = false;
        }

        if (colorsChanged)
        {
            colorsChanged = false;
            target.Colors = _colors;
        }

        if (uvsChanged)
        {
            uvsChanged = false;
            target.Uv = _uvs;
        }
    }

    /// <summary>Stores the material and gives it to the renderer.</summary>
    public void SetMaterial(Material? mat)
    {
        material = mat;
        _atlasReported = false;
        if (_meshRenderer is not null)
        {
            _meshRenderer.SharedMaterial = mat;
        }
    }

    /// <summary>A new sprite bound to <paramref name="client"/>, of the given size and atlas rectangle in UV units.</summary>
    public Sprite AddSprite(GameObject? client, float width, float height, Vector2 lowerLeftUV, Vector2 UVDimensions, bool billboarded)
    {
        StartBatch();
        if (_nextAvailable == _availableBlocks.Count)
        {
            EnlargeArrays(allocBlockSize);
        }

        Sprite sprite = TakeAvailable();
        sprite.IsFree = false;

        sprite.client = client;
        sprite.lowerLeftUV = lowerLeftUV;
        sprite.uvDimensions = UVDimensions;

        switch (plane)
        {
            case SPRITE_PLANE.XZ:
                sprite.SetSizeXZ(width, height);
                break;
            case SPRITE_PLANE.YZ:
                sprite.SetSizeYZ(width, height);
                break;
            default:
                sprite.SetSizeXY(width, height);
                break;
        }

        if (billboarded)
        {
            sprite.BillboardFlag = true;
        }

        AddActive(sprite);

        sprite.Transform();
        UpdateUV(sprite);
        vertsChanged = true;
        uvsChanged = true;
        return sprite;
    }

    /// <summary>
    /// A new sprite for an atlas rectangle in pixels: left column <paramref name="leftPixelX"/>, lower
    /// edge on row <paramref name="bottomPixelY"/> counted from the atlas's top, reaching up and right.
    /// </summary>
    public Sprite AddSprite(GameObject? client, float width, float height, int leftPixelX, int bottomPixelY, int pixelWidth, int pixelHeight, bool billboarded)
        => AddSprite(client, width, height, PixelCoordToUVCoord(leftPixelX, bottomPixelY), PixelSpaceToUVSpace(pixelWidth, pixelHeight), billboarded);

    /// <summary>
    /// Gives the slot back: collapsed, unbound, white, not hidden, not a billboard, at the end of the
    /// free list. A sprite that is already free, or not this batch's, is left alone, so a slot is
    /// never queued twice.
    /// </summary>
    public void RemoveSprite(Sprite? sprite)
    {
        if (!IsMine(sprite))
        {
            return;
        }

        if (sprite.IsFree)
        {
            Log.Warning("SpriteManager '" + Name + "': slot " + sprite.index + " given back twice; kept once", this);
            return;
        }

        sprite.SetSizeXY(0f, 0f);
        sprite.ClearLocalCorners();
        WriteCorners(sprite, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        RemoveActive(ActiveList(sprite), sprite);
        sprite.client = null;
        sprite.BillboardFlag = false;
        sprite.hidden = false;
        sprite.SetColor(Color.White);
        sprite.offset = Vector3.Zero;
        sprite.IsFree = true;
        _availableBlocks.Add(sprite);
        vertsChanged = true;
    }

    /// <summary>Hides a sprite that keeps its slot: its corners go to the origin (again, if it was hidden already).</summary>
    public void HideSprite(Sprite? sprite)
    {
        if (!IsMine(sprite) || sprite.IsFree)
        {
            return;
        }

        RemoveActive(ActiveList(sprite), sprite);
        sprite.HiddenFlag = true;
        WriteCorners(sprite, Vector3.Zero, Vector3.Zero, Vector3.Zero, Vector3.Zero);
        vertsChanged = true;
    }

    /// <summary>Shows a hidden sprite again; one that is shown, or whose client is gone, stays as it is.</summary>
    public void ShowSprite(Sprite? sprite)
    {
        if (!IsMine(sprite) || sprite.IsFree || !sprite.HiddenFlag || !EngineObject.IsAlive(sprite.client))
        {
            return;
        }

        Reveal(sprite);
    }

    /// <summary>Moves a shown sprite among the billboards and marks it one, so hiding and removing find it there.</summary>
    public void SetBillboarded(Sprite? sprite)
    {
        if (!IsMine(sprite) || sprite.IsFree || sprite.BillboardFlag)
        {
            return;
        }

        sprite.BillboardFlag = true;

        // A hidden sprite is in neither list; showing it puts it among the billboards.
        if (RemoveActive(_activeBlocks, sprite))
        {
            AddActive(sprite);
        }
    }

    /// <summary>The sprite of slot <paramref name="i"/>, or none when there is no such slot.</summary>
    public Sprite? GetSprite(int i) => i >= 0 && i < _slotCount ? _sprites[i] : null;

    /// <summary>Copies the sprite's atlas rectangle into its slot: upper left, lower left, lower right, upper right.</summary>
    public void UpdateUV(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        Vector2 l = sprite.lowerLeftUV;
        Vector2 d = sprite.uvDimensions;
        _uvs[sprite.uv1] = new Vector2(l.X, l.Y + d.Y);
        _uvs[sprite.uv2] = l;
        _uvs[sprite.uv3] = new Vector2(l.X + d.X, l.Y);
        _uvs[sprite.uv4] = new Vector2(l.X + d.X, l.Y + d.Y);
        uvsChanged = true;
    }

    /// <summary>Copies the sprite's colour into its four corners.</summary>
    public void UpdateColors(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        Color c = sprite.color;
        _colors[sprite.cv1] = c;
        _colors[sprite.cv2] = c;
        _colors[sprite.cv3] = c;
        _colors[sprite.cv4] = c;
        colorsChanged = true;
    }

    /// <summary>Recomputes one sprite's corners from its client.</summary>
    public new void Transform(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        sprite.Transform();
        vertsChanged = true;
    }

    /// <summary>Recomputes one sprite's corners from its client, dropped onto the ground below.</summary>
    public void TransformToGround(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        sprite.TransformToGround();
        vertsChanged = true;
    }

    /// <summary>Recomputes one billboard's corners facing the main camera.</summary>
    public void TransformBillboarded(Sprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        Camera? camera = Camera.Main;
        if (camera is not null)
        {
            TransformBillboarded(sprite, camera.Transform);
            vertsChanged = true;
        }
    }

    /// <summary>Marks the vertices dirty (after clients were moved).</summary>
    public void UpdatePositions() => vertsChanged = true;

    /// <summary>Marks the bounds dirty.</summary>
    public void UpdateBounds() => updateBounds = true;

    /// <summary>Marks the bounds dirty every <paramref name="seconds"/>, first after <paramref name="seconds"/>.</summary>
    public void ScheduleBoundsUpdate(float seconds)
    {
        _boundUpdateInterval = seconds;
        InvokeRepeating(nameof(UpdateBounds), seconds, seconds);
    }

    /// <summary>Stops the scheduled bounds update.</summary>
    public void CancelBoundsUpdate() => CancelInvoke(nameof(UpdateBounds));

    /// <summary>Adds <paramref name="count"/> slots; returns the first new slot number.</summary>
    public int EnlargeArrays(int count)
    {
        int first = _slotCount;
        int total = first + count;

        // PERF: room doubles, so that many screens adding sprites in one frame copy the arrays a few
        // times, not once a block; the mesh still gets arrays of the exact size at the upload.
        if (total > _sprites.Length)
        {
            FitArrays(Math.Max(total, 2 * _sprites.Length));
        }

        _slotCount = total;

        // Hides, shows and adds never grow the lists after this (the free list also holds up to
        // half its length, or 32, of slots already taken).
        _availableBlocks.EnsureCapacity((2 * total) + 64);
        _activeBlocks.EnsureCapacity(total);
        _activeBillboards.EnsureCapacity(total);

        for (int i = first; i < total; i++)
        {
            var slot = new GameObject("UiTemp");
            Sprite sprite = slot.AddComponent<Sprite>();
            _sprites[i] = sprite;
            sprite.dummyGO = slot;
            sprite.index = i;
            sprite.manager = this;
            sprite.SetBuffers(_vertices, _uvs);
            int b = 4 * i;
            sprite.mv1 = sprite.uv1 = sprite.cv1 = b;
            sprite.mv2 = sprite.uv2 = sprite.cv2 = b + 1;
            sprite.mv3 = sprite.uv3 = sprite.cv3 = b + 2;
            sprite.mv4 = sprite.uv4 = sprite.cv4 = b + 3;
            sprite.SetColor(Color.White);
            sprite.IsFree = true;
            _availableBlocks.Add(sprite);
            WriteTriangles(i);
        }

        vertsChanged = true;
        uvsChanged = true;
        colorsChanged = true;
        vertCountChanged = true;
        return first;
    }

    /// <summary>(x / atlas width, y / atlas height): a pixel size as a UV size.</summary>
    public Vector2 PixelSpaceToUVSpace(int x, int y)
    {
        Texture2D? atlas = Atlas();
        return atlas is null ? Vector2.Zero : new Vector2((float)x / atlas.Width, (float)y / atlas.Height);
    }

    /// <inheritdoc cref="PixelSpaceToUVSpace(int, int)"/>
    public Vector2 PixelSpaceToUVSpace(Vector2 xy)
    {
        Texture2D? atlas = Atlas();
        return atlas is null ? Vector2.Zero : new Vector2(xy.X / atlas.Width, xy.Y / atlas.Height);
    }

    /// <summary>
    /// A pixel position counted from the atlas's top-left corner as an atlas coordinate with its
    /// origin at the bottom: (x / width, 1 - y / height).
    /// </summary>
    public Vector2 PixelCoordToUVCoord(int x, int y)
    {
        Texture2D? atlas = Atlas();
        return atlas is null ? Vector2.Zero : new Vector2((float)x / atlas.Width, 1f - ((float)y / atlas.Height));
    }

    /// <inheritdoc cref="PixelCoordToUVCoord(int, int)"/>
    public Vector2 PixelCoordToUVCoord(Vector2 xy)
    {
        Texture2D? atlas = Atlas();
        return atlas is null ? Vector2.Zero : new Vector2(xy.X / atlas.Width, 1f - (xy.Y / atlas.Height));
    }

    // Writes a slot's four mesh corners.
    internal void WriteCorners(Sprite sprite, Vector3 c1, Vector3 c2, Vector3 c3, Vector3 c4)
    {
        PutCorner(_vertices, sprite.mv1, c1);
        PutCorner(_vertices, sprite.mv2, c2);
        PutCorner(_vertices, sprite.mv3, c3);
        PutCorner(_vertices, sprite.mv4, c4);
    }

    // Every write into the vertex array goes through here, so the bounds know when a corner moved.
    internal void PutCorner(Vector3[] vertices, int at, Vector3 value)
    {
        ref Vector3 slot = ref vertices[at];
        if (!Mathf.SameBits(slot, value))
        {
            _extremesKept = _extremesKept && ReferenceEquals(vertices, _vertices)
                && Follow(ref _low.X, ref _high.X, slot.X, value.X)
                && Follow(ref _low.Y, ref _high.Y, slot.Y, value.Y)
                && Follow(ref _low.Z, ref _high.Z, slot.Z, value.Z);
            slot = value;
            _cornersMoved = true;
            if (_blocksKept && ReferenceEquals(vertices, _vertices))
            {
                _blockMoved[at / CornersPerBlock] = true;
            }
        }
    }

    // One axis of a corner moving from was to now: false when the extremes can only be had from every corner.
    private static bool Follow(ref float low, ref float high, float was, float now)
    {
        if (Mathf.SameBits(was, now))
        {
            return true;
        }

        if (!(was > low && was < high) || float.IsNaN(now) || now == low || now == high)
        {
            return false;
        }

        if (now < low)
        {
            low = now;
        }
        else if (now > high)
        {
            high = now;
        }

        return true;
    }

    private void ExtremesByBlock(Vector3[] vertices)
    {
        int blocks = (vertices.Length + CornersPerBlock - 1) / CornersPerBlock;
        if (!_blocksKept)
        {
            if (_blockMoved.Length != blocks)
            {
                _blockLow = new Vector3[blocks];
                _blockHigh = new Vector3[blocks];
                _blockMoved = new bool[blocks];
            }

            Array.Fill(_blockMoved, true);
            _blocksKept = true;
        }

        for (int b = 0; b < blocks; b++)
        {
            if (_blockMoved[b])
            {
                int start = b * CornersPerBlock;
                Extremes(vertices, start, Math.Min(vertices.Length, start + CornersPerBlock), out _blockLow[b], out _blockHigh[b]);
                _blockMoved[b] = false;
            }
        }

        Vector3 low = _blockLow[0];
        Vector3 high = _blockHigh[0];
        for (int b = 1; b < blocks; b++)
        {
            Vector3 l = _blockLow[b];
            Vector3 h = _blockHigh[b];
            low = new Vector3(MathF.Min(low.X, l.X), MathF.Min(low.Y, l.Y), MathF.Min(low.Z, l.Z));
            high = new Vector3(MathF.Max(high.X, h.X), MathF.Max(high.Y, h.Y), MathF.Max(high.Z, h.Z));
        }

        _low = low;
        _high = high;
    }

    // The extremes of vertices [start, end), taken in order as the mesh takes them.
    private static void Extremes(Vector3[] vertices, int start, int end, out Vector3 low, out Vector3 high)
    {
        Vector3 first = vertices[start];
        float minX = first.X, minY = first.Y, minZ = first.Z;
        float maxX = first.X, maxY = first.Y, maxZ = first.Z;
        for (int i = start + 1; i < end; i++)
        {
            Vector3 v = vertices[i];
            minX = MathF.Min(minX, v.X);
            minY = MathF.Min(minY, v.Y);
            minZ = MathF.Min(minZ, v.Z);
            maxX = MathF.Max(maxX, v.X);
            maxY = MathF.Max(maxY, v.Y);
            maxZ = MathF.Max(maxZ, v.Z);
        }

        low = new Vector3(minX, minY, minZ);
        high = new Vector3(maxX, maxY, maxZ);
    }

    private static bool HasNaN(Vector3 v) => float.IsNaN(v.X) || float.IsNaN(v.Y) || float.IsNaN(v.Z);

    // The box around every corner, as the mesh works it out, from the kept extremes when they hold.
    private Bounds CornerBounds()
    {
        Vector3[] vertices = _vertices;
        if (vertices.Length == 0)
        {
            _extremesKept = false;
            return default;
        }

        if (!_extremesKept)
        {
            // Each extreme is the least (or greatest) value, -0 below +0, whatever the order the
            // values are taken in, so blocks give the same as one walk; a NaN goes by order, so then
            // one walk as the mesh does.
            ExtremesByBlock(vertices);
            if (HasNaN(_low) || HasNaN(_high))
            {
                Extremes(vertices, 0, vertices.Length, out _low, out _high);
            }

            _extremesKept = true;
        }

        var bounds = default(Bounds);
        bounds.SetMinMax(_low, _high);
        return bounds;
    }

    // The list a shown sprite sits in, by its billboard flag.
    internal List<Sprite> ActiveList(Sprite sprite) => sprite.BillboardFlag ? _activeBillboards : _activeBlocks;

    // Shows a sprite whose hidden flag is (being) cleared: corners back, into its active list.
    internal void Reveal(Sprite sprite)
    {
        sprite.HiddenFlag = false;
        sprite.Transform();
        if (!IsActiveIn(ActiveList(sprite), sprite))
        {
            AddActive(sprite);
        }

        vertsChanged = true;
    }

    // The billboard flag changes while the sprite may be shown: keep it in the matching list.
    internal void MoveBillboard(Sprite sprite, bool billboarded)
    {
        if (sprite.IsFree || sprite.BillboardFlag == billboarded)
        {
            return;
        }

        if (billboarded)
        {
            SetBillboarded(sprite);
            return;
        }

        bool shown = RemoveActive(_activeBillboards, sprite);
        sprite.BillboardFlag = false;
        if (shown)
        {
            AddActive(sprite);
        }
    }

    private void AddActive(Sprite sprite)
    {
        List<Sprite> list = ActiveList(sprite);
        _activeAt[sprite.index] = list.Count;
        list.Add(sprite);
    }

    private bool IsActiveIn(List<Sprite> list, Sprite sprite)
    {
        int at = _activeAt[sprite.index];
        return at >= 0 && at < list.Count && ReferenceEquals(list[at], sprite);
    }

    // Out of the list if it is there: the last one takes its place.
    private bool RemoveActive(List<Sprite> list, Sprite sprite)
    {
        if (!IsActiveIn(list, sprite))
        {
            return false;
        }

        int at = _activeAt[sprite.index];
        int last = list.Count - 1;
        if (at != last)
        {
            Sprite moved = list[last];
            list[at] = moved;
            _activeAt[moved.index] = at;
        }

        list.RemoveAt(last);
        _activeAt[sprite.index] = -1;
        return true;
    }

    // The arrays resized to room for capacity slots; every sprite writes into the new ones.
    private void FitArrays(int capacity)
    {
        if (_sprites.Length == capacity)
        {
            return;
        }

        Array.Resize(ref _sprites, capacity);
        Array.Resize(ref _vertices, 4 * capacity);
        Array.Resize(ref _uvs, 4 * capacity);
        Array.Resize(ref _colors, 4 * capacity);
        Array.Resize(ref _triIndices, 6 * capacity);
        _cornersMoved = true;
        _extremesKept = false;
        _blocksKept = false;
        int made = _activeAt.Length;
        Array.Resize(ref _activeAt, capacity);
        if (capacity > made)
        {
            Array.Fill(_activeAt, -1, made, capacity - made);
        }

        for (int i = 0; i < _slotCount; i++)
        {
            _sprites[i].SetBuffers(_vertices, _uvs);
        }
    }

    // The oldest free slot; the taken ones at the front are dropped once they are half the list.
    private Sprite TakeAvailable()
    {
        Sprite sprite = _availableBlocks[_nextAvailable++];
        if (_nextAvailable == _availableBlocks.Count)
        {
            _availableBlocks.Clear();
            _nextAvailable = 0;
        }
        else if (_nextAvailable > 32 && 2 * _nextAvailable > _availableBlocks.Count)
        {
            _availableBlocks.RemoveRange(0, _nextAvailable);
            _nextAvailable = 0;
        }

        return sprite;
    }

    private void StartBatch()
    {
        if (_started)
        {
            return;
        }

        _started = true;
        _meshFilter = GetComponent<MeshFilter>() ?? GameObject.AddComponent<MeshFilter>();
        _meshRenderer = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        _meshRenderer.ReceiveShadows = false;
        _meshRenderer.CastShadows = false;
        _meshRenderer.SharedMaterial = material;
        _mesh = _meshFilter.Mesh;
        _mesh.MarkDynamic();

        if (allocBlockSize < 1)
        {
            Log.Error("SpriteManager '" + Name + "': allocBlockSize " + allocBlockSize + " makes no slot; 1 used", this);
            allocBlockSize = 1;
        }

        EnlargeArrays(allocBlockSize);

        // Vertices are world coordinates.
        GameObject.Transform.Position = Vector3.Zero;
        GameObject.Transform.Rotation = Quaternion.Identity;
    }

    private Texture2D? Atlas()
    {
        Texture2D? atlas = material?.MainTexture;
        if (atlas is null && !_atlasReported)
        {
            _atlasReported = true;
            Log.Error("SpriteManager '" + Name + "': the material has no main texture; atlas rectangles map to UV 0", this);
        }

        return atlas;
    }

    private bool IsMine([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Sprite? sprite)
        => sprite is not null && !sprite.IsDestroyed && ReferenceEquals(sprite.manager, this);

    private static void TransformBillboarded(Sprite sprite, Transform view)
    {
        Transform? client = sprite.clientTransform;
        if (client is null)
        {
            return;
        }

        Vector3 p = client.Position;
        sprite.manager?.WriteCorners(
            sprite,
            p + view.TransformDirection(sprite.v1),
            p + view.TransformDirection(sprite.v2),
            p + view.TransformDirection(sprite.v3),
            p + view.TransformDirection(sprite.v4));
    }

    private void WriteTriangles(int i)
    {
        int t = 6 * i;
        int v = 4 * i;
        _triIndices[t] = v;
        if (winding == WINDING_ORDER.CCW)
        {
            _triIndices[t + 1] = v + 1;
            _triIndices[t + 2] = v + 3;
            _triIndices[t + 3] = v + 3;
            _triIndices[t + 4] = v + 1;
            _triIndices[t + 5] = v + 2;
        }
        else
        {
            _triIndices[t + 1] = v + 3;
            _triIndices[t + 2] = v + 1;
            _triIndices[t + 3] = v + 3;
            _triIndices[t + 4] = v + 2;
            _triIndices[t + 5] = v + 1;
        }
    }
}

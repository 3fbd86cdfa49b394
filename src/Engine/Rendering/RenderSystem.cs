using System;
using System.Collections.Generic;

namespace Engine;

/// <summary>
/// The rendering state of one engine: its cameras, its enabled renderers and its loaded textures.
/// In the Render phase of every frame (after late updates) it decides each renderer's
/// <see cref="Renderer.IsVisible"/>: visible when some enabled, active camera has the renderer's layer
/// in its culling mask and its six frustum planes hold some of the renderer's world bounds.
/// Nothing is drawn; the data is what a drawer would need (cameras in draw order, what each one sees).
/// </summary>
public sealed class RenderSystem : IEngineSystem
{
    // Every camera made while this engine ran, in creation order; destroyed, unattached and template ones are pruned each pass.
    private readonly List<Camera> _cameras = new();
    private readonly List<Camera> _allCameras = new();
    private readonly List<Camera> _passCameras = new();

    // Enabled renderers of active objects, in the order they were enabled.
    // PERF: each knows its slot, so switching many off and on costs in proportion to their number.
    private readonly AddOrderList<Renderer> _renderers = new(64);

    // Textures made or read in this engine. One read with the resources leaves once the registry has
    // released it and no live scene uses it: each reload after a release makes new ones.
    private readonly List<Texture2D> _textures = new();
    private readonly Runtime _runtime;

    internal RenderSystem(Runtime runtime) => _runtime = runtime;

    /// <summary>The first enabled, active camera tagged "MainCamera", in creation order; none when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
            {
                Camera c = _cameras[i];
                if (IsLive(c) && c.GameObject.CompareTag(Camera.MainCameraTag))
                {
                    return c;
                }
            }

            return null;
        }
    }

    /// <summary>Every enabled, active camera in creation order. The list is reused: read it before the next call.</summary>
    public IReadOnlyList<Camera> AllCameras
    {
        get
        {
            GetAllCameras(_allCameras);
            return _allCameras;
        }
    }

    /// <summary>
    /// The enabled renderers of active objects, in the order they were enabled. Switching one on or off
    /// while walking this with foreach throws <see cref="InvalidOperationException"/>: walk a copy to do that.
    /// </summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>The rectangles cut from each atlas, by texture name, for drawing textures that have no pixels.</summary>
    public AtlasLayouts AtlasLayouts { get; } = new();

    /// <summary>Fills <paramref name="results"/> (cleared first) with every enabled, active camera in creation order.</summary>
    public void GetAllCameras(List<Camera> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            if (IsLive(_cameras[i]))
            {
                results.Add(_cameras[i]);
            }
        }
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the enabled, active cameras in the order they draw: by depth, then creation.</summary>
    public void GetCamerasInDrawOrder(List<Camera> results)
    {
        GetAllCameras(results);

        // Insertion sort: stable, and there are only a handful of cameras.
        for (int i = 1; i < results.Count; i++)
        {
            Camera c = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].Depth > c.Depth)
            {
                results[j + 1] = results[j];
                j--;
            }

            results[j + 1] = c;
        }
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with the renderers that <paramref name="camera"/> sees now, in the order they were enabled.</summary>
    public void GetVisibleRenderers(Camera camera, List<Renderer> results)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!IsLive(camera))
        {
            return;
        }

        Span<Plane> planes = stackalloc Plane[6];
        camera.CalculateFrustumPlanes(planes);
        ReadOnlySpan<Renderer> renderers = _renderers.AsSpan();
        for (int i = 0; i < renderers.Length; i++)
        {
            Renderer r = renderers[i];
            if ((camera.CullingMask & (1 << r.GameObject.Layer)) != 0 && TestPlanesAabb(planes, r.Bounds))
            {
                results.Add(r);
            }
        }
    }

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with every texture made or loaded in this engine and
    /// not destroyed, in creation order: those made by code, those the resources hold, and those read with
    /// resources since released that a live scene still uses (see <see cref="ResourceRegistry.UnloadUnused"/>).
    /// It walks the scenes and allocates: for diagnostics, not for the game loop.
    /// </summary>
    public void GetLoadedTextures(List<Texture2D> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        DropReleasedTextures();
        results.Clear();
        results.AddRange(_textures);
    }

    /// <summary>Decides every renderer's visibility for this frame.</summary>
    public void Render()
    {
        PruneCameras();
        _passCameras.Clear();
        for (int i = 0; i < _cameras.Count; i++)
        {
            Camera c = _cameras[i];
            if (IsLive(c))
            {
                c.RefreshFrustumPlanes();
                _passCameras.Add(c);
            }
        }

        ReadOnlySpan<Renderer> renderers = _renderers.AsSpan();
        for (int i = 0; i < renderers.Length; i++)
        {
            Renderer r = renderers[i];
            int layerBit = 1 << r.GameObject.Layer;
            bool visible = false;
            if (_passCameras.Count > 0)
            {
                Bounds bounds = r.Bounds;
                for (int k = 0; k < _passCameras.Count && !visible; k++)
                {
                    Camera c = _passCameras[k];
                    visible = (c.CullingMask & layerBit) != 0 && TestPlanesAabb(c.FrustumPlanes, bounds);
                }
            }

            r.IsVisible = visible;
        }
    }

    /// <summary>Forgets the cameras of the unloaded scene.</summary>
    public void SceneUnloaded() => PruneCameras();

    /// <summary>True when the box lies at least partly on the inner side of every plane (normals pointing inwards).</summary>
    public static bool TestPlanesAabb(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        Vector3 c = bounds.Center;
        Vector3 e = bounds.Extents;
        for (int i = 0; i < planes.Length; i++)
        {
            Vector3 n = planes[i].Normal;

            // The box's farthest reach along the normal: if even that is outside, so is the whole box.
            float reach = (MathF.Abs(n.X) * e.X) + (MathF.Abs(n.Y) * e.Y) + (MathF.Abs(n.Z) * e.Z);
            if (Vector3.Dot(n, c) + planes[i].Distance + reach < 0f)
            {
                return false;
            }
        }

        return true;
    }

    internal void AddCamera(Camera camera) => _cameras.Add(camera);

    internal void AddRenderer(Renderer renderer) => _renderers.Add(renderer);

    internal void RemoveRenderer(Renderer renderer) => _renderers.Remove(renderer);

    internal void TrackTexture(Texture2D texture) => _textures.Add(texture);

    // Drops the destroyed textures and those of released resources that no live scene uses.
    internal void DropReleasedTextures()
    {
        int cached = _runtime.Resources.UnloadCount;
        HashSet<Texture2D>? used = null;
        int kept = 0;
        for (int i = 0; i < _textures.Count; i++)
        {
            Texture2D t = _textures[i];
            bool keep = !t.IsDestroyed;
            if (keep && t.ReadWithResources >= 0 && t.ReadWithResources != cached)
            {
                if (used is null)
                {
                    used = new HashSet<Texture2D>(ReferenceEqualityComparer.Instance);
                    TextureUse.Collect(_runtime.AllObjects, used);
                }

                keep = used.Contains(t);
            }

            if (keep)
            {
                _textures[kept++] = t;
            }
        }

        _textures.RemoveRange(kept, _textures.Count - kept);
    }

    private static bool IsLive(Camera c) => c.IsActiveAndEnabled && !c.GameObject.IsAsset;

    private void PruneCameras()
    {
        // In place, so the pass allocates nothing.
        int kept = 0;
        for (int i = 0; i < _cameras.Count; i++)
        {
            Camera c = _cameras[i];
            bool gone = c.IsDestroyed || !c.IsAttached || c.GameObject.IsAsset;
            if (!gone)
            {
                _cameras[kept++] = c;
            }
        }

        _cameras.RemoveRange(kept, _cameras.Count - kept);
    }
}

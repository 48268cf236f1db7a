namespace Vortana.Engine.Rendering;

/// <summary>
/// What there is to draw this frame: one walk over the active nodes collects the enabled cameras, renderers,
/// particle systems and lights into lists that are reused from frame to frame (no allocation once they have
/// grown to the scene's size). Cameras come out in drawing order: render-texture cameras first, then by depth.
/// </summary>
public sealed class RenderQueue
{
    public readonly List<Camera> Cameras = new(4);
    public readonly List<MeshRenderer> Meshes = new(256);
    public readonly List<LineRenderer> Lines = new(8);
    public readonly List<TrailRenderer> Trails = new(8);
    public readonly List<ParticleSystem> ParticleSystems = new(32);
    public readonly List<Light> Lights = new(2);

    /// <summary>Nodes visited by the last <see cref="Collect"/>.</summary>
    public int NodesVisited { get; private set; }

    /// <summary>The light to shade with: <see cref="RenderSettings.Sun"/> if it is active, else the first active light.</summary>
    public Light? Sun
    {
        get
        {
            var s = RenderSettings.Sun;
            if (s != null && s.IsActiveAndEnabled) return s;
            return Lights.Count > 0 ? Lights[0] : null;
        }
    }

    public void Collect(Runtime rt)
    {
        Cameras.Clear(); Meshes.Clear(); Lines.Clear(); Trails.Clear(); ParticleSystems.Clear(); Lights.Clear();
        NodesVisited = 0;
        var roots = rt.Roots;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i]);
        SortCameras();
    }

    void Visit(Node n)
    {
        if (n._destroyed || !n.ActiveInHierarchy) return;
        NodesVisited++;
        var comps = n._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._destroyed || !c.Enabled) continue;
            switch (c)
            {
                case MeshRenderer m: Meshes.Add(m); break;
                case ParticleSystem p: if (p.ParticleCount > 0) ParticleSystems.Add(p); break;
                case LineRenderer l: if (l.PositionCount > 1) Lines.Add(l); break;
                case TrailRenderer t: Trails.Add(t); break;
                case Camera cam: Cameras.Add(cam); break;
                case Light light: Lights.Add(light); break;
            }
        }
        var kids = n._children;
        for (int i = 0; i < kids.Count; i++) Visit(kids[i]);
    }

    // Insertion sort: a handful of cameras, stable, no allocation.
    void SortCameras()
    {
        for (int i = 1; i < Cameras.Count; i++)
        {
            var c = Cameras[i];
            int j = i - 1;
            while (j >= 0 && Before(c, Cameras[j])) { Cameras[j + 1] = Cameras[j]; j--; }
            Cameras[j + 1] = c;
        }
    }

    static bool Before(Camera a, Camera b)
    {
        bool at = a.TargetTexture != null, bt = b.TargetTexture != null;
        if (at != bt) return at;
        return a.Depth < b.Depth;
    }
}

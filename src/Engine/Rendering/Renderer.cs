namespace Vortana.Engine.Rendering;

/// <summary>
/// Base of everything drawn in the world: its materials and shadow flags. <see cref="SharedMaterial"/> is the
/// asset as loaded, used by every renderer that references it; <see cref="Material"/> is this renderer's own
/// copy, made from the shared one the first time it is asked for and kept from then on (the slot then holds
/// the copy, so <see cref="SharedMaterial"/> returns it too, as in the common engines).
/// </summary>
public abstract class Renderer : Component
{
    [SerializeField] List<Material?> _materials = new();
    public bool CastShadows = true;
    public bool ReceiveShadows = true;

    // Which slots hold this renderer's own copy (not editor data: a node copy makes its own copies again).
    ulong _ownedMask;

    public int MaterialCount => _materials.Count;

    /// <summary>The first material as shared (no copy is made).</summary>
    public Material? SharedMaterial
    {
        get => _materials.Count > 0 ? _materials[0] : null;
        set => SetSlot(0, value, owned: false);
    }

    /// <summary>All shared materials, in slot order.</summary>
    public IReadOnlyList<Material?> SharedMaterials
    {
        get => _materials;
        set
        {
            _materials.Clear();
            _ownedMask = 0;
            if (value != null) for (int i = 0; i < value.Count; i++) _materials.Add(value[i]);
        }
    }

    /// <summary>This renderer's own copy of the first material (made once, on first access).</summary>
    public Material? Material
    {
        get => _materials.Count > 0 ? Instance(0) : null;
        set => SetSlot(0, value, owned: true);
    }

    /// <summary>This renderer's own copies of every material (each made once, on first access).</summary>
    public IReadOnlyList<Material?> Materials
    {
        get
        {
            for (int i = 0; i < _materials.Count; i++) Instance(i);
            return _materials;
        }
        set
        {
            SharedMaterials = value;
            _ownedMask = _materials.Count >= 64 ? ~0UL : (1UL << _materials.Count) - 1;
        }
    }

    public Material? GetSharedMaterial(int slot) => (uint)slot < (uint)_materials.Count ? _materials[slot] : null;

    /// <summary>True once slot <paramref name="slot"/> holds this renderer's own copy.</summary>
    public bool HasOwnMaterial(int slot = 0) => slot < 64 && (_ownedMask & (1UL << slot)) != 0;

    Material? Instance(int slot)
    {
        var m = _materials[slot];
        if (m == null || HasOwnMaterial(slot)) return m;
        var copy = new Material(m) { Name = m.Name + " (Instance)" };
        _materials[slot] = copy;
        if (slot < 64) _ownedMask |= 1UL << slot;
        return copy;
    }

    void SetSlot(int slot, Material? m, bool owned)
    {
        if (_materials.Count == 0) _materials.Add(null);
        _materials[slot] = m;
        if (slot >= 64) return;
        if (owned) _ownedMask |= 1UL << slot;
        else _ownedMask &= ~(1UL << slot);
    }

    /// <summary>Enabled, on an active node, and on a layer in <paramref name="cullingMask"/>.</summary>
    public bool IsVisibleTo(int cullingMask) => IsActiveAndEnabled && (cullingMask & (1 << Node.Layer)) != 0;
}

/// <summary>Draws a mesh (a built-in shape or one made in code) with its node's placement.</summary>
public sealed class MeshRenderer : Renderer
{
    public PrimitiveKind Primitive = PrimitiveKind.Box;
    /// <summary>When set, drawn instead of <see cref="Primitive"/>.</summary>
    public Mesh? CustomMesh;

    /// <summary>The mesh drawn: the custom one, else the shared built-in shape (null: custom but none set, nothing drawn).</summary>
    public Mesh? Mesh
    {
        get => CustomMesh ?? (Primitive == PrimitiveKind.Custom ? null : Rendering.Mesh.Get(Primitive));
        set
        {
            if (value == null) { CustomMesh = null; Primitive = PrimitiveKind.Custom; }
            else if (value.Kind == PrimitiveKind.Custom) { CustomMesh = value; Primitive = PrimitiveKind.Custom; }
            else { CustomMesh = null; Primitive = value.Kind; }
        }
    }
}

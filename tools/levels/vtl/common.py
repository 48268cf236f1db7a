"""Small builders for template JSON: nodes, components, references."""

GAMEPLAY_Z = -6.9


def r(v, nd=4):
    """Rounds numbers (and lists of them) so the files stay short and stable between runs."""
    if isinstance(v, (list, tuple)):
        return [r(x, nd) for x in v]
    if isinstance(v, float):
        x = round(v, nd)
        if x == int(x):
            return int(x)
        return x
    return v


def ref(path, component=None):
    d = {"ref": path}
    if component:
        d["component"] = component
    return d


def asset(path):
    return {"asset": path}


def comp(type_name, fields=None, enabled=None, id=None):
    c = {"type": type_name}
    if enabled is not None:
        c["enabled"] = enabled
    if id is not None:
        c["id"] = id
    if fields:
        c["fields"] = fields
    return c


def node(name, pos=None, rot=None, scale=None, components=None, children=None, tag=None, layer=None, active=None):
    n = {"name": name}
    if tag is not None:
        n["tag"] = tag
    if layer is not None:
        n["layer"] = layer
    if active is not None:
        n["active"] = active
    if pos is not None and any(abs(x) > 1e-9 for x in pos):
        n["position"] = r(list(pos))
    if rot is not None and any(abs(x) > 1e-9 for x in rot):
        n["rotation"] = r(list(rot))
    if scale is not None:
        if isinstance(scale, (int, float)):
            if scale != 1:
                n["scale"] = r(scale)
        elif any(abs(x - 1) > 1e-9 for x in scale):
            n["scale"] = r(list(scale))
    if components:
        n["components"] = components
    if children:
        n["children"] = children
    return n


def nested(template, name=None, pos=None, rot=None, scale=None, overrides=None, active=None, components=None, children=None):
    n = {"template": template}
    if name is not None:
        n["name"] = name
    if active is not None:
        n["active"] = active
    if pos is not None:
        n["position"] = r(list(pos))
    if rot is not None:
        n["rotation"] = r(list(rot))
    if scale is not None:
        n["scale"] = r(scale if isinstance(scale, (int, float)) else list(scale))
    if overrides:
        n["overrides"] = overrides
    if components:
        n["components"] = components
    if children:
        n["children"] = children
    return n


def mesh(primitive, *materials, shadows=True):
    f = {"Primitive": primitive, "materials": [asset(m) for m in materials]}
    if not shadows:
        f["CastShadows"] = False
    return comp("MeshRenderer", f)


def part(name, primitive, material, pos=None, scale=None, rot=None, shadows=True, extra_materials=()):
    """A leaf node that only draws one primitive."""
    return node(name, pos, rot, scale, components=[mesh(primitive, material, *extra_materials, shadows=shadows)])


def make_pose(joint_names, hips_rest, base=None, joints=None):
    """A pose of a rig: joint -> (x, y, z) rotation, plus 'HipsPos'. Unlisted joints come from base, else rest;
    'HipsY' and 'HipsZ' move the hips alone."""
    p = {j: (0.0, 0.0, 0.0) for j in joint_names}
    p["HipsPos"] = hips_rest
    if base:
        p.update(base)
    for k, v in (joints or {}).items():
        if k == "HipsY":
            p["HipsPos"] = (p["HipsPos"][0], v, p["HipsPos"][2])
        elif k == "HipsZ":
            p["HipsPos"] = (p["HipsPos"][0], p["HipsPos"][1], v)
        else:
            p[k] = tuple(float(x) for x in v)
    return p

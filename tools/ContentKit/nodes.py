"""Node helpers every builder shares: nodes, primitive parts, references, event calls and stage steps."""


def r(v):
    return [round(x, 4) for x in v]


def mesh(shape, color, **extra):
    material = {"Color": color}
    material.update(extra)
    return {"type": "MeshVisual", "fields": {"Shape": shape, "Material": material}}


def node(name, position=None, rotation=None, scale=None, components=None, children=None, **kw):
    n = {"name": name}
    n.update(kw)
    if position is not None:
        n["position"] = r(position)
    if rotation is not None:
        n["rotation"] = r(rotation)
    if scale is not None:
        n["scale"] = r(scale)
    if components:
        n["components"] = components
    if children:
        n["children"] = children
    return n


def part(name, shape, color, position, scale, rotation=None, **extra):
    return node(name, position, rotation, scale, [mesh(shape, color, **extra)])


def ref(i):
    return {"$ref": i}


def call(target, method, arg=None):
    c = {"target": ref(target), "method": method}
    if arg is not None:
        c["arg"] = arg
    return c


def asset(path):
    return {"$asset": path}


def step(description, delay, *calls):
    return {"Description": description, "PostDelay": delay, "engineEvent": list(calls)}


def clip(name):
    return asset("Animations/Character/" + name)


def marker(name, i, position, rotation=(0, 0, 0)):
    return node(name, list(position), list(rotation), id=i)


def sound_holder(name, i, record):
    return node(name, components=[{"type": "SoundHolder", "id": i, "fields": {"soundData": asset("Data/Sounds/" + record)}}])

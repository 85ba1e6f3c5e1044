"""Room props built from primitives: walls, floor, doors, window, furniture and the lamp."""
from .nodes import node, part


WOOD = "#7A5234"
WOOD_DARK = "#4F3422"
PLASTER = "#4B5468"
TRIM = "#2E3446"


def prop_wall(name="Wall", position=(0, 0, 0), width=6.0, height=3.2, yaw=0, color=PLASTER):
    return node(name, list(position), [0, yaw, 0], children=[
        part("Plaster", "Cube", color, [0, height / 2, 0], [width, height, 0.12]),
        part("Skirting", "Cube", TRIM, [0, 0.08, -0.07], [width, 0.16, 0.04]),
        part("Rail", "Cube", TRIM, [0, 1.0, -0.07], [width, 0.05, 0.03]),
    ])


def prop_floor(name="Floor", position=(0, 0, 0), width=6.0, depth=6.0):
    boards = [part("Boards", "Cube", "#5C4030", [0, -0.05, 0], [width, 0.1, depth])]
    for i in range(int(width / 0.5)):
        x = -width / 2 + 0.25 + i * 0.5
        boards.append(part("Seam %d" % (i + 1), "Cube", "#4A3326", [x + 0.24, 0.001, 0], [0.015, 0.002, depth]))
    boards.append(part("Rug", "Cylinder", "#6E3A4A", [0, 0.01, 0.3], [2.4, 0.01, 1.6]))
    boards.append(part("Rug Border", "Cylinder", "#C9A45A", [0, 0.008, 0.3], [2.6, 0.01, 1.75]))
    return node(name, list(position), children=boards)


def prop_door(name="Door", position=(0, 0, 0), yaw=0):
    return node(name, list(position), [0, yaw, 0], children=[
        part("Frame", "Cube", TRIM, [0, 1.12, 0.02], [1.05, 2.24, 0.1]),
        part("Panel", "Cube", "#6E3B2A", [0, 1.05, -0.03], [0.9, 2.1, 0.06]),
        part("Panel Inset Top", "Cube", "#5E3022", [0, 1.5, -0.065], [0.6, 0.7, 0.02]),
        part("Panel Inset Bottom", "Cube", "#5E3022", [0, 0.6, -0.065], [0.6, 0.7, 0.02]),
        part("Knob", "Sphere", "#D8B25A", [0.33, 1.0, -0.1], [0.07, 0.07, 0.07]),
    ])


def prop_hinged_door(name="HingedDoor", position=(0, 0, 0), yaw=0):
    """A door in an open frame whose leaf turns about its hinge (the leaf's origin, on the left): closed at yaw 0."""
    return node(name, list(position), [0, yaw, 0], children=[
        part("Jamb L", "Cube", TRIM, [-0.5, 1.12, 0], [0.08, 2.24, 0.16]),
        part("Jamb R", "Cube", TRIM, [0.5, 1.12, 0], [0.08, 2.24, 0.16]),
        part("Lintel", "Cube", TRIM, [0, 2.2, 0], [1.08, 0.1, 0.16]),
        node("Leaf", [-0.45, 0, 0], [0, 0, 0], children=[
            part("Panel", "Cube", "#6E3B2A", [0.45, 1.05, 0], [0.9, 2.1, 0.06]),
            part("Panel Inset Top", "Cube", "#5E3022", [0.45, 1.5, -0.035], [0.6, 0.7, 0.02]),
            part("Panel Inset Bottom", "Cube", "#5E3022", [0.45, 0.6, -0.035], [0.6, 0.7, 0.02]),
            part("Knob", "Sphere", "#D8B25A", [0.78, 1.0, -0.07], [0.07, 0.07, 0.07]),
        ]),
    ])


def prop_window(name="Window", position=(0, 0, 0), yaw=0):
    return node(name, list(position), [0, yaw, 0], children=[
        part("Frame", "Cube", TRIM, [0, 0, 0.02], [1.2, 1.4, 0.1]),
        part("Night", "Cube", "#28406A", [0, 0, -0.02], [1.04, 1.24, 0.02], Unlit=True),
        part("Moon", "Sphere", "#F4F0D8", [0.25, 0.3, -0.035], [0.22, 0.22, 0.02], Unlit=True),
        part("Mullion", "Cube", TRIM, [0, 0, -0.04], [0.05, 1.24, 0.03]),
        part("Transom", "Cube", TRIM, [0, 0.05, -0.04], [1.04, 0.05, 0.03]),
        part("Sill", "Cube", WOOD, [0, -0.74, -0.08], [1.35, 0.06, 0.2]),
        part("Curtain L", "Cube", "#7A2E3A", [-0.68, 0.02, -0.09], [0.26, 1.6, 0.05]),
        part("Curtain R", "Cube", "#7A2E3A", [0.68, 0.02, -0.09], [0.26, 1.6, 0.05]),
    ])


def prop_table(name="Table", position=(0, 0, 0), yaw=0):
    legs = [part("Leg %d" % (i + 1), "Cube", WOOD_DARK, [x, 0.36, z], [0.07, 0.72, 0.07])
            for i, (x, z) in enumerate([(-0.5, -0.3), (0.5, -0.3), (-0.5, 0.3), (0.5, 0.3)])]
    return node(name, list(position), [0, yaw, 0], children=[part("Top", "Cube", WOOD, [0, 0.74, 0], [1.2, 0.06, 0.75]), *legs,
                                                               part("Cloth", "Cube", "#D8CDB8", [0, 0.775, 0], [0.6, 0.01, 0.6])])


def prop_chair(name="Chair", position=(0, 0, 0), yaw=0):
    legs = [part("Leg %d" % (i + 1), "Cube", WOOD_DARK, [x, 0.22, z], [0.05, 0.44, 0.05])
            for i, (x, z) in enumerate([(-0.2, -0.2), (0.2, -0.2), (-0.2, 0.2), (0.2, 0.2)])]
    return node(name, list(position), [0, yaw, 0], children=[
        part("Seat", "Cube", WOOD, [0, 0.46, 0], [0.48, 0.05, 0.48]),
        part("Cushion", "Cube", "#8C4A5A", [0, 0.5, 0], [0.42, 0.04, 0.42]),
        part("Back", "Cube", WOOD, [0, 0.85, -0.22], [0.48, 0.7, 0.05]),
        *legs])


def prop_bed(name="Bed", position=(0, 0, 0), yaw=0):
    return node(name, list(position), [0, yaw, 0], children=[
        part("Frame", "Cube", WOOD_DARK, [0, 0.2, 0], [1.0, 0.3, 2.0]),
        part("Mattress", "Cube", "#E4DCCB", [0, 0.42, 0], [0.94, 0.16, 1.92]),
        part("Blanket", "Cube", "#3F6A8A", [0, 0.5, 0.25], [0.98, 0.06, 1.3]),
        part("Pillow", "Cube", "#F2ECE0", [0, 0.55, -0.72], [0.7, 0.1, 0.32]),
        part("Headboard", "Cube", WOOD, [0, 0.6, -1.0], [1.0, 1.0, 0.08]),
    ])


def prop_bookshelf(name="Bookshelf", position=(0, 0, 0), yaw=0):
    parts = [part("Case", "Cube", WOOD_DARK, [0, 1.0, 0.02], [1.1, 2.0, 0.36])]
    colors = ["#8C3B3B", "#3B6A8C", "#C9962E", "#4E7A4A", "#7A4B8C", "#B8683A", "#2F7F86"]
    n = 0
    for shelf in range(4):
        y = 0.22 + shelf * 0.46
        parts.append(part("Shelf %d" % (shelf + 1), "Cube", WOOD, [0, y - 0.02, -0.17], [1.02, 0.03, 0.05]))
        x = -0.46
        while x < 0.42:
            w = 0.06 + ((n * 7) % 5) * 0.012
            h = 0.26 + ((n * 3) % 4) * 0.03
            parts.append(part("Book %d" % (n + 1), "Cube", colors[n % len(colors)], [x + w / 2, y + h / 2, -0.12], [w, h, 0.24]))
            x += w + 0.01
            n += 1
    return node(name, list(position), [0, yaw, 0], children=parts)


def prop_lamp(name="Lamp", position=(0, 0, 0), ids=None, lit=False):
    ids = ids or {}
    glow = node("Glow", [0, 0.55, 0], components=[{"type": "SceneLight", "fields": {"Kind": "Point", "Color": "#FFB35C", "Intensity": 1.8, "Range": 4.5}}],
                children=[part("Bulb", "Sphere", "#FFE2A8", [0, 0, 0], [0.1, 0.1, 0.1], Unlit=True)], id=ids.get("glow", "lampGlow"))
    lamp = node(name, list(position), components=[{"type": "PointLightHolder", "id": ids.get("holder", "lamp"), "fields": {"childObject": {"$ref": glow["id"]}}}], children=[
        part("Base", "Cylinder", "#3A3024", [0, 0.03, 0], [0.22, 0.03, 0.22]),
        part("Stem", "Cylinder", "#B89A5A", [0, 0.3, 0], [0.04, 0.27, 0.04]),
        part("Shade", "Cylinder", "#E8D8B0C0", [0, 0.6, 0], [0.36, 0.12, 0.36], Transparent=True, EmissionColor="#402810"),
        glow,
    ])
    return lamp


PROPS = {
    "Wall": prop_wall, "Floor": prop_floor, "Door": prop_door, "Window": prop_window, "Table": prop_table,
    "Chair": prop_chair, "Bed": prop_bed, "Bookshelf": prop_bookshelf, "Lamp": prop_lamp,
    "HingedDoor": prop_hinged_door,
}

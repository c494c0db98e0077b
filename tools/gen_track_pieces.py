#!/usr/bin/env python3
"""Writes the track pieces in content/track/ from the designs below.

Each design is a short function that places obstacles, randomizer groups, coin emitter
placeholders and spawn points; this script adds the environment's ground, rails and scenery
and writes one JSON piece file per design. Run it from the repository root after changing a
design; the game's loader and the way-through test check the result.
"""
import json
import os

OUT = os.path.join("content", "track")
LANE_X = [-20, 0, 20]
L = 500  # length of an ordinary piece

GRAVEL = {"Forest": "gravel_forest", "Mine": "gravel_mine", "Rock": "gravel_rock"}
TRAIN_COLORS = ["train_red", "train_blue", "train_yellow", "train_green"]


# ---- building blocks --------------------------------------------------------------------------

def ref(prefab, name=None, pos=(0, 0, 0), **params):
    node = {"ref": prefab, "pos": list(pos)}
    if name:
        node["name"] = name
    if params:
        node["params"] = params
    return node


def group(name, children, pos=(0, 0, 0), components=None):
    node = {"name": name, "pos": list(pos), "children": children}
    if components:
        node["components"] = components
    return node


_color = [0]


def next_color():
    _color[0] += 1
    return TRAIN_COLORS[_color[0] % len(TRAIN_COLORS)]


def train(lane, z, cars=2, x=None):
    return ref("train", pos=(LANE_X[lane] if x is None else x, 0, z), cars=cars, color=next_color())


def moving(lane, z, cars=2, speed=1, x=None):
    return ref("moving_train", pos=(LANE_X[lane] if x is None else x, 0, z), cars=cars, speed=speed, color=next_color())


def jump(lane, z, x=None):
    return ref("barrier_jump", pos=(LANE_X[lane] if x is None else x, 0, z))


def roll(lane, z, x=None):
    return ref("barrier_roll", pos=(LANE_X[lane] if x is None else x, 0, z))


def stone(env, lane, z, x=None):
    px = LANE_X[lane] if x is None else x
    if env == "Forest":
        return ref("log", pos=(px, 0, z))
    return ref("stone", pos=(px, 0, z), material="boulder" if env == "Rock" else "cliff_dark")


def ramp_train(lane, z, cars=3):
    """A ramp up onto a train in the same lane: the roof is a way over the obstacles beside it."""
    return [ref("ramp", pos=(LANE_X[lane], 0, z)), train(lane, z + 60, cars),
            ref("coin_roof_row", pos=(LANE_X[lane], 30, z + 70), length=cars * 52 - 30)]


def coins(lane, z, length=100):
    return ref("coin_line", pos=(LANE_X[lane], 5, z), length=length)


def arc(lane, z, x=None):
    return ref("coin_arc", pos=(LANE_X[lane] if x is None else x, 5, z - 50))


def spawn(lane, z):
    """A power-up spawn point on the ground of a lane; keep it clear of obstacles (the spawner decides what stands there)."""
    return ref("spawn_upgrade", pos=(LANE_X[lane], 0, z))


def one_of(name, *alternatives):
    """Exactly one of the alternatives is laid (each alternative a list of nodes)."""
    return group(name, [group(f"{name}_{i}", alt) for i, alt in enumerate(alternatives)],
                 components={"RandomizerOne": {}})


def hold(name, *alternatives):
    """Like one_of, but every hold in the same 3000-long stretch of track shows the same choice."""
    return group(name, [group(f"{name}_{i}", alt) for i, alt in enumerate(alternatives)],
                 components={"RandomizerHold": {}})


def any_lane(name, z, children, left=True, mid=True, right=True):
    """The children (placed at x = 0) move to a random allowed lane."""
    return group(name, children, pos=(0, 0, z),
                 components={"SelectorOffset": {"left": left, "mid": mid, "right": right}})


def mirrored(name, children):
    """The children keep their lanes or swap left and right."""
    return group(name, children, components={"Mirror": {}})


# ---- environment scenery ----------------------------------------------------------------------

def scenery(env, length, z0=0, sleeper_gap=25, sparse=False):
    nodes = [ref("rails", pos=(0, 0, z0), len=length, sleepers=max(1, int(length // sleeper_gap)), gap=sleeper_gap)]
    step = 140 if sparse else 70
    if env == "Forest":
        nodes.append(ref("side_forest", pos=(0, 0, z0), len=length))
        leaves = ["tree_leaves", "tree_leaves_dark", "tree_leaves_light"]
        i = 0
        z = z0 + 20
        while z < z0 + length - 10:
            for side in (-1, 1):
                x = side * (48 + (i * 7) % 22)
                nodes.append(ref("tree", pos=(x, 0, z + (i % 3) * 9), leaves=leaves[i % 3], height=18 + (i * 5) % 12))
                i += 1
            z += step
    elif env == "Mine":
        nodes.append(ref("side_mine", pos=(0, 0, z0), len=length))
        z = z0 + 30
        while z < z0 + length - 10:
            nodes.append(ref("mine_frame", pos=(0, 0, z)))
            z += 80 if sparse else 60
    else:
        nodes.append(ref("side_rock", pos=(0, 0, z0), len=length))
        i = 0
        z = z0
        while z < z0 + length - 30:
            for side in (-1, 1):
                nodes.append(ref("cliff", pos=(side * (52 + (i * 5) % 14), 0, z),
                                 h=30 + (i * 13) % 40, material="cliff_red" if i % 3 else "cliff_dark"))
                i += 1
            z += 120 if sparse else 60
    return nodes


def ground(env, spans):
    return [ref("ground", pos=(0, 0, a), len=b - a, material=GRAVEL[env]) for a, b in spans]


def roadside(env):
    """Scenery that agrees along a 3000-long stretch: a platform on one side, or a bridge, or nothing."""
    if env == "Mine":
        return []
    return [hold("roadside",
                 [ref("station_platform", pos=(-46, 0, 150), len=160)],
                 [ref("station_platform", pos=(46, 0, 150), len=160)],
                 [ref("bridge", pos=(0, 0, 380))])]


# ---- piece files --------------------------------------------------------------------------------

def write_piece(folder, name, piece, children, copies=1):
    doc = {"name": name, "copies": copies, "trackPiece": piece, "children": children}
    path = os.path.join(OUT, folder)
    os.makedirs(path, exist_ok=True)
    with open(os.path.join(path, name + ".json"), "w") as f:
        json.dump(doc, f, indent=1)
        f.write("\n")


def piece_fields(env, kind="ZStaight", length=L, weight=10, zmin=0, zmax=None, native=False, checkpoints=None, tutorial=False):
    p = {"zSize": length, "pieceType": kind, "envType": env, "probability": weight, "zMinimum": zmin,
         "zMaximumActive": zmax is not None, "zMaximum": zmax or 0, "isNative": native, "isTutorial": tutorial}
    if checkpoints:
        p["CheckPoints"] = [{"TrackNumber": lane, "Y": 0, "Z": z} for lane, z in checkpoints]
    return p


# ---- ordinary designs: each returns (obstacle nodes, ground spans or None, checkpoints or None) ----

def d_twin_trains(env):
    return [mirrored("trains", [train(0, 80, 3), train(2, 120, 2)]),
            coins(1, 60, 180), jump(1, 330), arc(1, 330), coins(0, 300, 120), spawn(2, 420)], None, None


def d_barrier_rows(env):
    rows = []
    for i, z in enumerate((100, 230, 360)):
        rows.append(one_of(f"row{i}",
                           [jump(0, z), roll(1, z)],
                           [roll(0, z), jump(2, z)],
                           [jump(0, z), jump(1, z), jump(2, z), arc(1, z)],
                           [roll(1, z), roll(2, z)]))
    return rows + [coins(1, 40, 50), spawn(1, 460)], None, None


def d_ramp_rooftops(env):
    return ramp_train(1, 60, 3) + [train(0, 130, 2), train(2, 150, 2), coins(0, 300, 150),
                                   one_of("exit", [jump(2, 380), arc(2, 380)], [roll(2, 380)]), spawn(1, 420)], None, None


def d_slalom(env):
    return [any_lane("first", 80, [train(1, 0, 2, x=0)]),
            any_lane("second", 260, [train(1, 0, 2, x=0)]),
            any_lane("third", 430, [jump(1, 0, x=0), arc(1, 0, x=0)]),
            spawn(1, 40)], None, None


def d_moving_train(env):
    return [any_lane("oncoming", 300, [moving(1, 0, 2, 1, x=0)]),
            mirrored("side", [stone(env, 0, 120), coins(2, 80, 150)]), spawn(1, 200)], None, None


def d_stones_field(env):
    return [stone(env, 0, 100), stone(env, 1, 180), stone(env, 2, 260), stone(env, 0, 340),
            one_of("last", [stone(env, 1, 420)], [roll(1, 420)], [jump(2, 420)]),
            arc(0, 100), arc(1, 180), arc(2, 260), coins(1, 260, 120), spawn(1, 300)], None, None


def d_train_wall_gap(env):
    return [mirrored("wall", [train(0, 100, 2), train(1, 110, 2), coins(2, 80, 120),
                              train(2, 300, 2), jump(1, 320), arc(1, 320)]), spawn(0, 450)], None, None


def d_roll_bridge(env):
    return [one_of("under", [roll(0, 395), roll(1, 395)], [roll(1, 395), roll(2, 395)], [roll(0, 395), roll(2, 395)]),
            ref("bridge", pos=(0, 0, 380)), train(0, 120, 2), coins(1, 100, 200), spawn(2, 250)], None, None


def d_fall_zone(env):
    prefab = "stream" if env == "Forest" else "crevice"
    fz = 250
    width = 20 if env == "Forest" else 24
    nodes = [ref(prefab, pos=(0, 0, fz)), arc(0, fz + 10), arc(1, fz + 10), arc(2, fz + 10),
             mirrored("before", [train(0, 80, 2), jump(2, 140)]), coins(1, 60, 150), spawn(1, 380)]
    spans = [(0, fz), (fz + width, L)]
    return nodes, spans, [(1, 20), (1, fz + width + 20)]


def d_zigzag(env):
    return [train(0, 60, 2), jump(1, 120), train(2, 200, 2), roll(1, 260), train(0, 340, 2), jump(1, 420),
            arc(1, 120), arc(1, 420), coins(2, 60, 100), coins(0, 200, 100), spawn(2, 400)], None, None


def d_double_moving(env):
    return [moving(0, 200, 2, 1), moving(2, 380, 2, 1), jump(1, 150), roll(1, 300), arc(1, 150), coins(1, 330, 100), spawn(1, 460)], None, None


def d_roof_run(env):
    return ramp_train(0, 50, 4) + [train(1, 150, 3), roll(2, 200), jump(2, 330), arc(2, 330), spawn(2, 430)], None, None


def d_station(env):
    return [train(0, 60, 4), train(2, 80, 4),
            group("barriers", [dict(jump(1, 120), id="early"), dict(roll(1, 200), id="middle"), dict(jump(1, 280), id="late")],
                  components={"RandomizerTarget": {"Targets": ["#early", "#middle", "#late"]}}),
            coins(1, 300, 150), spawn(1, 460)], None, None


def d_hold_mix(env):
    return [hold("layout",
                 [train(0, 100, 2), train(1, 100, 2), jump(2, 160)],
                 [train(1, 100, 2), train(2, 100, 2), jump(0, 160)],
                 [roll(0, 120), roll(1, 120), roll(2, 120)],
                 [train(0, 100, 3), train(2, 100, 3)]),
            coins(1, 300, 150), stone(env, 1, 400), arc(1, 400), spawn(0, 330)], None, None


def d_gauntlet(env):
    return [train(0, 60, 2), train(1, 60, 2), jump(2, 100), roll(2, 200),
            train(1, 260, 2), train(2, 270, 2), stone(env, 0, 300), roll(0, 400), arc(2, 100), arc(0, 300),
            spawn(0, 460)], None, None


def d_moving_gauntlet(env):
    return [any_lane("oncoming", 360, [moving(1, 0, 3, 1.5, x=0)]),
            mirrored("walls", [train(0, 60, 3), jump(1, 120), roll(1, 240)]), coins(2, 60, 150)], None, None


DESIGNS = {
    # name: (design, difficulty)
    "twin_trains": (d_twin_trains, "easy"),
    "barrier_rows": (d_barrier_rows, "easy"),
    "ramp_rooftops": (d_ramp_rooftops, "easy"),
    "slalom": (d_slalom, "easy"),
    "stones_field": (d_stones_field, "easy"),
    "station": (d_station, "medium"),
    "moving_train": (d_moving_train, "medium"),
    "train_wall_gap": (d_train_wall_gap, "medium"),
    "roll_bridge": (d_roll_bridge, "medium"),
    "fall_zone": (d_fall_zone, "medium"),
    "zigzag": (d_zigzag, "medium"),
    "hold_mix": (d_hold_mix, "medium"),
    "double_moving": (d_double_moving, "hard"),
    "roof_run": (d_roof_run, "hard"),
    "gauntlet": (d_gauntlet, "hard"),
    "moving_gauntlet": (d_moving_gauntlet, "hard"),
}

# Easy pieces start the run; the first three of them retire once the runner is well on its way.
DIFFICULTY = {"easy": dict(weight=10, zmin=0), "medium": dict(weight=8, zmin=2500), "hard": dict(weight=6, zmin=9000)}
RETIRING = {"twin_trains", "barrier_rows", "stones_field"}

SKIP = {"Mine": {"fall_zone", "roll_bridge"}}


def ordinary_pieces():
    for env in ("Forest", "Mine", "Rock"):
        for name, (design, difficulty) in DESIGNS.items():
            if name in SKIP.get(env, ()):
                continue
            obstacles, spans, checkpoints = design(env)
            spans = spans or [(0, L)]
            fields = piece_fields(env, **DIFFICULTY[difficulty], checkpoints=checkpoints)
            if name in RETIRING:
                fields["zMaximumActive"] = True
                fields["zMaximum"] = 30000
            children = ground(env, spans) + scenery(env, L) + roadside(env) + obstacles
            write_piece(env.lower(), f"{env.lower()}_{name}", fields, children, copies=2)


# ---- transitions, flights, landings and the tutorial ---------------------------------------------

def portal(z):
    """A timbered tunnel mouth: only the lane openings are free, so no lane change right at it."""
    return [ref("lane_pillars", pos=(0, 0, z)),
            {"name": "portalFace", "pos": [0, 0, z], "renderer": {"mesh": "box", "size": [100, 30, 6], "offset": [0, 59, 3], "material": "timber", "outline": True}},
            {"name": "portalLeft", "pos": [-38, 0, z], "renderer": {"mesh": "box", "size": [14, 44, 6], "offset": [0, 22, 3], "material": "timber"}},
            {"name": "portalRight", "pos": [38, 0, z], "renderer": {"mesh": "box", "size": [14, 44, 6], "offset": [0, 22, 3], "material": "timber"}}]


def transitions():
    cut = 300
    for kind, env, first, second in (("ZForestToMineEnd", "Forest", "Forest", "Mine"),
                                     ("ZRockToMineEnd", "Rock", "Rock", "Mine"),
                                     ("ZMineToRockEnd", "Mine", "Mine", "Rock"),
                                     ("ZMineToForestEnd", "Mine", "Mine", "Forest")):
        a, b = (cut, L - cut)
        children = (ground(env, [(0, L)]) + scenery(first, a) + scenery(second, b, z0=a) + portal(a) +
                    [train(0, 60, 2), jump(2, 140), arc(2, 140), coins(1, 100, 150), spawn(1, 420)])
        fields = piece_fields(env, kind=kind, weight=4, checkpoints=[(1, 10), (1, a + 40)])
        write_piece("transitions", f"{first.lower()}_to_{second.lower()}", fields, children)


def flights():
    for env in ("Forest", "Mine", "Rock"):
        for i in range(5):
            length = 2000
            children = ground(env, [(0, length)]) + scenery(env, length, sleeper_gap=50, sparse=True)
            write_piece(env.lower(), f"{env.lower()}_jetpack_{i + 1}",
                        piece_fields(env, kind="Jetpack", length=length, weight=1, zmin=i * 100), children)
        for i in range(2):
            length = 400
            children = (ground(env, [(0, length)]) + scenery(env, length) +
                        [coins(0, 100, 150), coins(1, 60, 200), coins(2, 100, 150), spawn(1, 330)])
            write_piece(env.lower(), f"{env.lower()}_jetpack_landing_{i + 1}",
                        piece_fields(env, kind="JetpackLanding", length=length, weight=1), children)
        length = 400
        children = ground(env, [(0, length)]) + scenery(env, length) + [coins(1, 60, 250), spawn(0, 300)]
        write_piece(env.lower(), f"{env.lower()}_headstart_landing",
                    piece_fields(env, kind="TurboHeadstartLanding", length=length, weight=1), children)
    for i in range(3):
        length = 2000
        children = ground("Forest", [(0, length)]) + scenery("Forest", length, sleeper_gap=50, sparse=True)
        write_piece("forest", f"forest_headstart_{i + 1}",
                    piece_fields("Forest", kind="TurboHeadstart", length=length, weight=1, zmin=i * 100), children)


# ---- tramcar rides --------------------------------------------------------------------------------

def tramcar_point(name, z):
    """A tramcar start or end point: a trigger across all three lanes and up to jump height, drawn by the car itself."""
    return {"name": name, "pos": [0, 0, z],
            "collider": {"type": "box", "trigger": True, "size": [64, 30, 8], "center": [0, 15, 0]},
            "renderer": {"mesh": "box", "size": [1, 1, 1], "material": "timber", "enabled": False},
            "components": {"TramcarPickup": {}}}


def tramcar_rides():
    """A clear stretch with a tramcar: the car stands at the start point, the ride ends at the end point 950 further on."""
    length = 1200
    for env in ("Forest", "Mine", "Rock"):
        children = (ground(env, [(0, length)]) + scenery(env, length) +
                    [tramcar_point("tramcarStart", 100), coins(1, 250, 700), tramcar_point("tramcarEnd", 1050)])
        write_piece(env.lower(), f"{env.lower()}_tramcar_ride",
                    piece_fields(env, weight=3, zmin=2500, checkpoints=[(1, 10), (1, 1080)]), children)


def tutorial():
    length = 1200
    lessons = [
        # change lane: a train stands in the middle lane where the run starts
        train(1, 150, 3), one_of("laneChangeCoins", [coins(0, 150, 150)], [coins(2, 150, 150)], [coins(0, 150, 150), coins(2, 150, 150)]),
        # jump: a barrier across every lane
        jump(0, 450), jump(1, 450), jump(2, 450), arc(1, 450),
        # roll: an overhead bar across every lane
        roll(0, 700), roll(1, 700), roll(2, 700), coins(1, 660, 80),
        # all together: only one side lane is open, and it needs a roll
        mirrored("together", [train(0, 900, 2), train(1, 900, 2), roll(2, 950), coins(2, 900, 40)]),
    ]
    signs = [{"name": f"sign{i}", "pos": [-36, 0, z], "renderer": {"mesh": "box", "size": [2, 12, 10], "offset": [0, 14, 0], "material": "tutorial_sign", "outline": True}}
             for i, z in enumerate((120, 420, 670, 870))]
    children = ground("Forest", [(0, length)]) + scenery("Forest", length) + lessons + [mirrored("signs", signs)]
    fields = piece_fields("Forest", kind="Tutorial", length=length, weight=1, tutorial=True,
                          checkpoints=[(1, 0), (1, 380), (1, 620), (1, 840)])
    write_piece("tutorial", "tutorial", fields, children)


if __name__ == "__main__":
    ordinary_pieces()
    transitions()
    flights()
    tramcar_rides()
    tutorial()

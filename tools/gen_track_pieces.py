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
with open(os.path.join(os.path.dirname(os.path.abspath(__file__)), "track_dimensions.json")) as _f:
    DIM = json.load(_f)  # the sizes the game is built to; a content test checks them against the code
LANE_X = DIM["laneX"]
L = DIM["pieceLength"]  # length of an ordinary piece
CAR = DIM["carLength"]

GRAVEL = {"Forest": "gravel_forest", "Mine": "gravel_mine", "Rock": "gravel_rock"}
TRAIN_COLORS = ["train_red", "train_blue", "train_yellow", "train_green"]


# ---- building blocks --------------------------------------------------------------------------

def ref(prefab, name=None, pos=(0, 0, 0), rot=None, **params):
    node = {"ref": prefab, "pos": list(pos)}
    if rot:
        node["rot"] = list(rot)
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


# ---- more building blocks for the designs -----------------------------------------------------

def stopping(lane, z, cars=2, stop=100):
    """A train that drives in along its lane and stops at its anchor while the runner is still `stop` away."""
    return ref("moving_train", pos=(LANE_X[lane], 0, z), cars=cars, speed=1, stop=True, stopDistance=stop, color=next_color())


def crossing(lane, z, stop=True):
    """A single car that rolls in from the side and stands across one side lane (lane 0 or 2) as the runner comes."""
    side = -1 if lane == 0 else 1
    return ref("moving_train", pos=(side * 10, 0, z), rot=(0, side * 90, 0), cars=1, speed=1, stop=stop,
               stopDistance=120, direction="across", color=next_color())


def ramp_down(lane, z):
    """A slope from roof height back to the ground; it only follows a train in the same lane."""
    return ref("ramp_down", pos=(LANE_X[lane], 0, z))


def roof_row(lane, z, length):
    return ref("coin_roof_row", pos=(LANE_X[lane], 30, z), length=length)


def checkpoint(name, lane, z):
    """A revive point that follows the lane shift of the group it sits in."""
    return {"name": name, "pos": [0, 0, 0], "components": {"CheckPoint": {"points": [{"TrackNumber": lane, "Y": 0, "Z": z}]}}}


def cover(z, length):
    """A timbered roof over every lane: the camera dips as in a tunnel."""
    return [{"name": "coverRoof", "pos": [0, 0, z], "renderer": {"mesh": "box", "size": [84, 4, length], "offset": [0, 40, length / 2], "material": "timber"}},
            {"name": "coverTunnel", "pos": [0, 0, z], "components": {"Tunnel": {"type": "Tunnel"}},
             "collider": {"type": "box", "size": [70, 36, length], "center": [0, 18, length / 2], "trigger": True}}]


def bridge(z):
    return ref("bridge", pos=(0, 0, z))


def platform(side, z, length):
    return ref("station_platform", pos=(side * 46, 0, z), len=length)


def gate(name, z):
    """A row across all three lanes: every lane asks for a jump or a roll here, whichever way is taken."""
    return one_of(name,
                  [jump(0, z), jump(1, z), jump(2, z), arc(1, z)],
                  [roll(0, z), roll(1, z), roll(2, z)],
                  [jump(0, z), roll(1, z), jump(2, z), arc(0, z), arc(2, z)],
                  [roll(0, z), jump(1, z), roll(2, z), arc(1, z)])


def block(name, *nodes):
    """A plain group, so a randomizer alternative or a mirror can hold several obstacles."""
    return group(name, list(nodes))


# ---- ordinary designs -------------------------------------------------------------------------
# Each design returns (obstacle nodes, ground spans or None, checkpoints or None). Every one has at
# least one randomizer choice and a mirror or a lane shift, so one design lays out in many ways.
# Coins follow the line a good player takes: a line in the free lane, an arc over each jump, a row
# along a roof.

def d_twin_trains(env):
    return [mirrored("trains", [train(0, 80, 3), train(2, 120, 2), coins(1, 60, 140)]),
            one_of("middle", [jump(1, 330), arc(1, 330)], [roll(1, 330), coins(1, 300, 60)], [coins(1, 260, 150)]),
            spawn(0, 420)], None, None


def d_barrier_rows(env):
    rows = []
    for i, z in enumerate((100, 230, 360)):
        rows.append(one_of(f"row{i}",
                           [jump(0, z), roll(1, z), arc(0, z)],
                           [roll(0, z), jump(2, z), arc(2, z)],
                           [jump(0, z), jump(1, z), jump(2, z), arc(1, z)],
                           [roll(1, z), roll(2, z), coins(0, z - 40, 60)]))
    return [mirrored("rows", rows), coins(1, 20, 50), spawn(1, 460)], None, None


def d_ramp_rooftops(env):
    return [mirrored("roofs", ramp_train(1, 60, 3) + [train(0, 130, 2), train(2, 150, 2)]), coins(0, 320, 120),
            one_of("exit", [jump(2, 400), arc(2, 400)], [roll(2, 400)], []), spawn(1, 440)], None, None


def d_slalom(env):
    return [any_lane("first", 80, [train(1, 0, 2, x=0)]),
            any_lane("second", 260, [train(1, 0, 2, x=0)]),
            any_lane("third", 440, [one_of("kind", [jump(1, 0, x=0), arc(1, 0, x=0)], [roll(1, 0, x=0)])]),
            coins(0, 10, 60), spawn(1, 40)], None, None


def d_stones_field(env):
    return [mirrored("field", [stone(env, 0, 100), stone(env, 1, 180), stone(env, 2, 260), stone(env, 0, 340),
                               arc(0, 100), arc(1, 180), arc(2, 260), coins(1, 260, 60)]),
            one_of("last", [stone(env, 1, 430), arc(1, 430)], [roll(1, 430)], [jump(2, 430), arc(2, 430)]),
            spawn(1, 300)], None, None


def d_single_file(env):
    """One long train to run beside, and a barrier to choose around in the open lanes."""
    return [any_lane("long", 60, [train(1, 0, 5, x=0)], mid=False),
            one_of("beside", [jump(1, 200), arc(1, 200)], [roll(1, 200)], [stone(env, 1, 200), arc(1, 200)]),
            coins(1, 280, 120), spawn(1, 440)], None, None


def d_zigzag(env):
    return [mirrored("zig", [train(0, 60, 2), jump(1, 120), train(2, 200, 2), roll(1, 270), train(0, 340, 2),
                             one_of("end", [jump(1, 430), arc(1, 430)], [roll(1, 430)]),
                             arc(1, 120), coins(2, 60, 100), coins(0, 200, 100)]), spawn(2, 480)], None, None


def d_train_wall_gap(env):
    return [mirrored("wall", [train(0, 100, 2), train(1, 110, 2), coins(2, 80, 120),
                              one_of("far", [train(2, 300, 2), jump(1, 320), arc(1, 320)],
                                     [train(2, 300, 2), roll(1, 320)],
                                     [train(1, 300, 2), jump(2, 320), arc(2, 320)])]), spawn(0, 460)], None, None


def d_moving_train(env):
    return [any_lane("oncoming", 300, [moving(1, 0, 2, 1, x=0)]),
            mirrored("side", [one_of("stone", [stone(env, 0, 120)], [jump(0, 120), arc(0, 120)]), coins(2, 80, 150)]),
            spawn(1, 200)], None, None


def d_hold_mix(env):
    return [hold("layout",
                 [train(0, 100, 2), train(1, 100, 2), jump(2, 160), arc(2, 160)],
                 [train(1, 100, 2), train(2, 100, 2), jump(0, 160), arc(0, 160)],
                 [roll(0, 120), roll(1, 120), roll(2, 120)],
                 [train(0, 100, 3), train(2, 100, 3), coins(1, 100, 150)]),
            mirrored("tail", [coins(1, 300, 80), stone(env, 1, 400), arc(1, 400), jump(0, 400), arc(0, 400)]),
            spawn(0, 330)], None, None


def d_stopping_train(env):
    """A train pulls in along a lane and stands there; the open lanes carry a barrier each."""
    return [any_lane("pullsIn", 150, [stopping(1, 0, 3, 140)], mid=False),
            one_of("middle", [jump(1, 220), arc(1, 220)], [roll(1, 220)]),
            gate("row", 380), coins(1, 60, 120), spawn(1, 440)], None, None


def d_double_moving(env):
    return [mirrored("two", [moving(0, 200, 2, 1), moving(2, 380, 2, 1)]),
            one_of("gates", [jump(1, 150), roll(1, 300), arc(1, 150)], [roll(1, 150), jump(1, 300), arc(1, 300)]),
            gate("row", 60), coins(1, 330, 100), spawn(1, 470)], None, None


def d_jump_then_roll(env):
    """A jump and a roll close behind it in the same lane, with trains making that lane the way."""
    return [mirrored("pair", [train(0, 80, 4), jump(1, 140), arc(1, 140), roll(1, 260), train(2, 200, 2)]),
            one_of("then", [jump(2, 400), roll(1, 420)], [roll(0, 400), jump(1, 400), arc(1, 400)]),
            spawn(1, 40)], None, None


def d_under_the_bar(env):
    """Change lane while rolling: an overhead bar, then a train closes the lane just after it."""
    return [mirrored("bar", [train(0, 60, 2), roll(1, 180), train(1, 210, 2), roll(2, 250), coins(2, 130, 80), coins(0, 200, 120)]),
            gate("row", 350),
            one_of("last", [train(1, 400, 2), train(2, 410, 2)], [jump(0, 420), jump(1, 420), jump(2, 420), arc(0, 420)]),
            spawn(2, 30)], None, None


def d_roof_gaps(env):
    """A roof run over a chain of trains with short gaps, the lanes beside them closed by barriers."""
    return [mirrored("chain", ramp_train(0, 40, 2) + [train(0, 206, 2), train(0, 312, 2), roof_row(0, 210, 180),
                                                     train(1, 150, 2), roll(2, 120), jump(2, 260), roll(2, 380), arc(2, 260)]),
            gate("after", 455), spawn(1, 60)], None, None


def d_gauntlet(env):
    return [mirrored("g", [train(0, 60, 2), train(1, 60, 2), jump(2, 100), roll(2, 200),
                           train(1, 260, 2), train(2, 270, 2), stone(env, 0, 300), roll(0, 400), arc(2, 100), arc(0, 300)]),
            one_of("end", [jump(1, 470), jump(2, 470)], [roll(1, 470)]), spawn(0, 460)], None, None


def d_moving_gauntlet(env):
    return [any_lane("oncoming", 360, [moving(1, 0, 3, 1.5, x=0)]),
            mirrored("walls", [train(0, 60, 3), jump(1, 120), roll(1, 240), coins(2, 60, 150), arc(1, 120)]),
            one_of("gate", [jump(2, 250)], [stone(env, 2, 250)]), gate("rowA", 300), gate("rowB", 470), spawn(1, 30)], None, None


def d_dense_mix(env):
    """Four quick decisions in 500: a jump, a lane change, a roll and a choice of two."""
    return [mirrored("mix", [jump(0, 60), jump(1, 60), train(2, 40, 2), arc(1, 60),
                             train(1, 170, 2), roll(0, 180), stone(env, 2, 190),
                             roll(1, 300), roll(2, 300), train(0, 280, 2),
                             one_of("out", [jump(1, 420), train(2, 400, 2)], [roll(2, 420), train(1, 400, 2)])]),
            spawn(1, 20)], None, None


def d_final_run(env):
    """The top of the ladder: oncoming train, roof run and a jump-roll pair in one piece."""
    return [mirrored("run", ramp_train(0, 30, 3) + [train(1, 100, 2), jump(2, 90), roll(2, 160), arc(2, 90),
                                                   any_lane_moving(320)]),
            gate("gateA", 270), gate("gateB", 410),
            one_of("close", [jump(0, 470), jump(1, 470), arc(1, 470)], [roll(1, 470), roll(2, 470)]),
            spawn(1, 30)], None, None


def any_lane_moving(z):
    return any_lane("oncoming", z, [moving(1, 0, 2, 1.5, x=0)])


# ---- forest designs ----

def d_forest_log_jam(env):
    return [mirrored("logs", [stone(env, 0, 100), stone(env, 1, 100), arc(0, 100), arc(1, 100),
                              one_of("second", [stone(env, 1, 250), stone(env, 2, 250), arc(2, 250)], [roll(1, 250), roll(2, 250)]),
                              stone(env, 0, 380), coins(2, 320, 120)]), spawn(1, 460)], None, None


def d_forest_station(env):
    return [mirrored("station", [platform(-1, 40, 220), train(0, 60, 4), coins(1, 40, 160)]),
            one_of("track", [jump(2, 150), arc(2, 150)], [roll(2, 150)], [train(2, 300, 2)]),
            coins(1, 300, 120), spawn(1, 440)], None, None


def d_forest_stream(env):
    fz = 250
    nodes = [ref("stream", pos=(0, 0, fz)), arc(0, fz + 10), arc(1, fz + 10), arc(2, fz + 10),
             mirrored("before", [train(0, 80, 2), one_of("b", [jump(2, 140), arc(2, 140)], [roll(2, 140)])]),
             coins(1, 60, 150), spawn(1, 380)]
    return nodes, [(0, fz), (fz + 20, L)], [(1, 20), (1, fz + 40)]


def d_forest_roll_bridge(env):
    return [bridge(380),
            one_of("under", [roll(0, 395), roll(1, 395)], [roll(1, 395), roll(2, 395)], [roll(0, 395), roll(2, 395)]),
            mirrored("lead", [train(0, 120, 2), coins(1, 100, 200), jump(2, 200), arc(2, 200)]), spawn(2, 300)], None, None


def d_forest_crossing(env):
    """A level crossing: a car rolls across a side lane and stands there; a barrier guards the other side."""
    return [mirrored("crossing", [crossing(2, 220), coins(1, 150, 100),
                                  one_of("gate", [jump(0, 230), arc(0, 230)], [roll(0, 230)])]),
            gate("rowA", 100), gate("rowB", 460),
            one_of("after", [train(1, 340, 2)], [stone(env, 1, 360), arc(1, 360)]), spawn(1, 60)], None, None


def d_forest_stairs(env):
    """Up a ramp, along the roofs and down a ramp at the far end."""
    return [mirrored("roof", ramp_train(0, 40, 3) + [ramp_down(0, 256), train(1, 140, 2), roll(2, 160), jump(2, 280), arc(2, 280)]),
            gate("row", 360),
            one_of("after", [stone(env, 1, 420), arc(1, 420)], [jump(2, 430), arc(2, 430)], []), spawn(1, 460)], None, None


def d_forest_twin_streams(env):
    a, b = 150, 350
    nodes = [ref("stream", pos=(0, 0, a)), ref("stream", pos=(0, 0, b)),
             arc(1, a + 10), arc(0, b + 10), arc(2, b + 10),
             mirrored("between", [train(0, 220, 2), one_of("m", [roll(1, 250)], [jump(2, 250), arc(2, 250)])]),
             coins(1, 60, 80), spawn(1, 460)]
    return nodes, [(0, a), (a + 20, b), (b + 20, L)], [(1, 20), (1, a + 40), (1, b + 40)]


def d_forest_thicket(env):
    return [mirrored("thicket", [stone(env, 0, 80), roll(1, 80), train(2, 60, 2), arc(0, 80),
                                 train(0, 190, 2), stone(env, 1, 200), roll(2, 210), arc(1, 200),
                                 one_of("exit", [jump(0, 360), jump(1, 360), arc(0, 360)], [roll(1, 360), train(2, 330, 2)])]),
            spawn(2, 460)], None, None


def d_forest_bridge_run(env):
    return [bridge(100), mirrored("run", [roll(0, 115), roll(1, 115), train(2, 60, 3), coins(2, 30, 20),
                                          moving(0, 330, 2, 1), jump(1, 300), roll(1, 390), arc(1, 300)]),
            gate("gate", 238), one_of("far", [stone(env, 2, 460)], [jump(2, 460)]), spawn(2, 260)], None, None


def d_forest_wildwood(env):
    return [mirrored("wild", ramp_train(1, 30, 3) + [train(0, 120, 3), stone(env, 2, 120), roll(2, 200),
                                                    jump(0, 340), roll(1, 350), arc(0, 340)]),
            gate("gate", 295),
            one_of("end", [train(2, 400, 2)], [jump(2, 440), arc(2, 440)]), spawn(1, 460)], None, None


# ---- mine designs ----

def d_mine_cart_line(env):
    return [mirrored("carts", [train(0, 60, 3), train(1, 280, 2), coins(1, 60, 150), coins(2, 280, 100)]),
            one_of("gap", [jump(2, 150), arc(2, 150)], [roll(2, 150)], []), spawn(0, 460)], None, None


def d_mine_low_beams(env):
    return [mirrored("beams", [roll(0, 100), roll(1, 100), roll(1, 240), roll(2, 240), coins(2, 60, 80)]),
            one_of("last", [roll(0, 380), roll(1, 380), roll(2, 380)], [jump(0, 380), jump(1, 380), arc(1, 380)]),
            spawn(0, 300)], None, None


def d_mine_timber_tunnel(env):
    """A timbered portal: only the lane openings are free. The lane the track leads into is chosen; the
    checkpoint behind the portal follows it, and the portal itself marks the revive lane."""
    entry = any_lane("way", 150, [checkpoint("afterPortal", 1, 300), jump(1, 100, x=0), arc(1, 100, x=0)])
    return ([ref("lane_pillars", pos=(0, 0, 200)),
             {"name": "portalMark", "pos": [0, 0, 200], "components": {"TunnelActivator": {"id": 1}}},
             entry, mirrored("inside", [train(0, 320, 2), coins(1, 320, 100)]),
             one_of("out", [roll(2, 420)], [jump(2, 420), arc(2, 420)]), spawn(1, 60)] + cover(200, 150),
            None, [(1, 20)])


def d_mine_crevice(env):
    fz = 260
    nodes = [ref("crevice", pos=(0, 0, fz)), arc(0, fz + 12), arc(1, fz + 12), arc(2, fz + 12),
             mirrored("before", [train(0, 90, 2), one_of("b", [roll(1, 140)], [jump(1, 140), arc(1, 140)]), coins(2, 80, 120)]),
             spawn(1, 400)]
    return nodes, [(0, fz), (fz + 24, L)], [(1, 20), (1, fz + 44)]


def d_mine_stopping_cart(env):
    return [mirrored("carts", [stopping(0, 120, 3, 160), roll(1, 200), coins(2, 60, 140)]),
            any_lane("later", 360, [one_of("k", [jump(1, 0, x=0), arc(1, 0, x=0)], [roll(1, 0, x=0)])]),
            gate("row", 60), spawn(1, 40)], None, None


def d_mine_split(env):
    """Pillars split the lanes for a stretch while an oncoming cart takes one of them."""
    return ([ref("lane_pillars", pos=(0, 0, 180)), ref("lane_pillars", pos=(0, 0, 200)),
             any_lane("oncoming", 240, [moving(1, 0, 2, 1, x=0)]),
             mirrored("lead", [train(0, 60, 2), jump(1, 100), arc(1, 100)]),
             gate("row", 340), one_of("after", [roll(1, 420)], [jump(0, 420), jump(2, 420)]), spawn(2, 440)], None, [(1, 20), (1, 320)])


def d_mine_ramp_cars(env):
    return [mirrored("cars", ramp_train(2, 60, 3) + [ramp_down(2, 276), train(1, 120, 2), roll(0, 130), jump(0, 240), arc(0, 240)]),
            gate("row", 365), one_of("tail", [roll(1, 420)], [train(0, 400, 2)]), spawn(1, 20)], None, None


def d_mine_crossing(env):
    return [mirrored("cross", [crossing(0, 200), roll(1, 210), train(2, 150, 2), coins(1, 120, 60)]),
            gate("row", 80), one_of("after", [jump(1, 380), jump(2, 380), arc(1, 380)], [roll(0, 380), roll(1, 380)]),
            spawn(1, 460)], None, None


def d_mine_deep_run(env):
    return [mirrored("deep", [train(0, 40, 2), roll(1, 60), jump(2, 80), arc(2, 80),
                              moving(1, 260, 2, 1), train(2, 200, 2), roll(0, 220), jump(0, 330), arc(0, 330)]),
            gate("gate", 165), one_of("end", [train(1, 420, 2)], [roll(1, 450), roll(2, 450)]), spawn(2, 460)], None, None


def d_mine_rush(env):
    return [mirrored("rush", [stopping(2, 100, 2, 120), roll(0, 80), roll(1, 80), jump(1, 200), train(0, 160, 2), arc(1, 200),
                              roll(1, 300), train(2, 300, 2), jump(0, 400), jump(1, 400), arc(0, 400)]),
            one_of("last", [], [roll(2, 470)]), spawn(1, 30)], None, None


# ---- rock designs ----

def d_rock_boulder_rows(env):
    return [mirrored("rows", [stone(env, 0, 100), stone(env, 2, 100), arc(0, 100), coins(1, 60, 100),
                              one_of("mid", [stone(env, 1, 260), arc(1, 260)], [roll(1, 260)]),
                              stone(env, 0, 380), stone(env, 1, 380), arc(1, 380)]), spawn(2, 460)], None, None


def d_rock_station(env):
    return [mirrored("station", [platform(1, 60, 200), train(2, 80, 3), coins(1, 60, 120)]),
            one_of("track", [jump(0, 200), arc(0, 200)], [roll(0, 200)], [train(0, 260, 2)]),
            spawn(1, 440)], None, None


def d_rock_crevice(env):
    fz = 240
    nodes = [ref("crevice", pos=(0, 0, fz)), arc(0, fz + 12), arc(1, fz + 12), arc(2, fz + 12),
             mirrored("before", [train(0, 80, 2), one_of("b", [jump(2, 140), arc(2, 140)], [roll(2, 140)])]),
             coins(1, 60, 150), spawn(1, 380)]
    return nodes, [(0, fz), (fz + 24, L)], [(1, 20), (1, fz + 44)]


def d_rock_canyon_bridge(env):
    return [bridge(200), mirrored("canyon", [roll(0, 215), roll(1, 215), train(2, 150, 2), stone(env, 2, 330), arc(2, 330)]),
            one_of("lead", [jump(1, 80), arc(1, 80)], [roll(1, 80)]), coins(1, 300, 120), spawn(0, 460)], None, None


def d_rock_crossing(env):
    return [mirrored("cross", [crossing(2, 180), train(0, 120, 2), coins(1, 100, 100)]),
            gate("rowA", 60), gate("rowB", 440),
            one_of("after", [jump(1, 330), arc(1, 330)], [roll(1, 330)], [stone(env, 1, 330), arc(1, 330)]),
            spawn(1, 460)], None, None


def d_rock_stairs(env):
    return [mirrored("roof", ramp_train(2, 40, 3) + [ramp_down(2, 256), train(1, 150, 2), stone(env, 0, 150), roll(0, 260), arc(0, 150)]),
            gate("row", 350),
            one_of("after", [jump(1, 420), arc(1, 420)], [roll(0, 420), roll(1, 420)]), spawn(1, 470)], None, None


def d_rock_double_crevice(env):
    a, b = 140, 360
    nodes = [ref("crevice", pos=(0, 0, a)), ref("crevice", pos=(0, 0, b)), arc(1, a + 12), arc(0, b + 12), arc(2, b + 12),
             mirrored("between", [train(0, 220, 2), one_of("m", [roll(1, 250)], [stone(env, 1, 250), arc(1, 250)])]),
             coins(1, 40, 80), spawn(2, 460)]
    return nodes, [(0, a), (a + 24, b), (b + 24, L)], [(1, 20), (1, a + 44), (1, b + 44)]


def d_rock_rockfall(env):
    return [mirrored("slide", [stone(env, 0, 60), stone(env, 1, 60), arc(0, 60), train(2, 40, 2),
                              roll(1, 170), train(0, 150, 2), stone(env, 2, 180), arc(2, 180),
                              moving(1, 340, 2, 1), jump(0, 330), arc(0, 330)]),
            one_of("end", [roll(2, 460)], [stone(env, 2, 460)]), spawn(2, 300)], None, None


def d_rock_ridge(env):
    return [mirrored("ridge", ramp_train(1, 30, 3) + [train(0, 100, 3), stone(env, 2, 100), roll(2, 180),
                                                     ramp_down(1, 246), jump(2, 300), roll(0, 330), arc(2, 300)]),
            gate("gate", 380),
            one_of("end", [train(0, 420, 2)], [jump(0, 440), arc(0, 440)]), spawn(1, 470)], None, None


ALL = ("Forest", "Mine", "Rock")

# The difficulty ladder: the distance (in track units, 8 to a metre) from which a step's designs join
# the mix, and the weight they are drawn with. Nothing retires, so the easy designs thin out as the
# harder ones come in; the later steps also weigh more, so the mix keeps moving up to 20 km and beyond.
#   step  from      metres  weight   what it brings
#   0         0        0     10      one decision at a time, wide gaps, ramps and single trains
#   1      4000      500     10      lane changes in a row, oncoming trains, fall zones, tunnels
#   2     12000     1500     11      stopping trains, bridges with bars under them, stations in use
#   3     24000     3000     12      a jump then a roll, crossing cars, two moving trains
#   4     40000     5000     13      rolling into a lane change, roofs with stairs up and down
#   5     64000     8000     14      roof runs over gaps, oncoming trains among walls
#   6     96000    12000     15      four decisions in one piece
#   7    128000    16000     16      everything at once
LADDER = [(0, 10), (4000, 10), (12000, 11), (24000, 12), (40000, 13), (64000, 14), (96000, 15), (128000, 16)]

DESIGNS = [
    # name, design, environments, step
    ("twin_trains", d_twin_trains, ALL, 0),
    ("barrier_rows", d_barrier_rows, ALL, 0),
    ("ramp_rooftops", d_ramp_rooftops, ALL, 0),
    ("slalom", d_slalom, ALL, 0),
    ("stones_field", d_stones_field, ALL, 0),
    ("single_file", d_single_file, ALL, 0),
    ("zigzag", d_zigzag, ALL, 1),
    ("train_wall_gap", d_train_wall_gap, ALL, 1),
    ("moving_train", d_moving_train, ALL, 1),
    ("hold_mix", d_hold_mix, ALL, 2),
    ("stopping_train", d_stopping_train, ALL, 2),
    ("double_moving", d_double_moving, ALL, 3),
    ("jump_then_roll", d_jump_then_roll, ALL, 3),
    ("under_the_bar", d_under_the_bar, ALL, 4),
    ("gauntlet", d_gauntlet, ALL, 4),
    ("roof_gaps", d_roof_gaps, ALL, 5),
    ("moving_gauntlet", d_moving_gauntlet, ALL, 5),
    ("dense_mix", d_dense_mix, ALL, 6),
    ("final_run", d_final_run, ALL, 7),
    ("log_jam", d_forest_log_jam, ("Forest",), 0),
    ("station", d_forest_station, ("Forest",), 0),
    ("stream", d_forest_stream, ("Forest",), 1),
    ("roll_bridge", d_forest_roll_bridge, ("Forest",), 2),
    ("level_crossing", d_forest_crossing, ("Forest",), 3),
    ("stairs", d_forest_stairs, ("Forest",), 4),
    ("twin_streams", d_forest_twin_streams, ("Forest",), 5),
    ("thicket", d_forest_thicket, ("Forest",), 5),
    ("bridge_run", d_forest_bridge_run, ("Forest",), 6),
    ("wildwood", d_forest_wildwood, ("Forest",), 7),
    ("cart_line", d_mine_cart_line, ("Mine",), 0),
    ("low_beams", d_mine_low_beams, ("Mine",), 0),
    ("timber_tunnel", d_mine_timber_tunnel, ("Mine",), 1),
    ("crevice", d_mine_crevice, ("Mine",), 2),
    ("stopping_cart", d_mine_stopping_cart, ("Mine",), 2),
    ("split", d_mine_split, ("Mine",), 3),
    ("crossing_cart", d_mine_crossing, ("Mine",), 3),
    ("ramp_cars", d_mine_ramp_cars, ("Mine",), 4),
    ("deep_run", d_mine_deep_run, ("Mine",), 6),
    ("rush", d_mine_rush, ("Mine",), 7),
    ("boulder_rows", d_rock_boulder_rows, ("Rock",), 0),
    ("station", d_rock_station, ("Rock",), 0),
    ("crevice", d_rock_crevice, ("Rock",), 1),
    ("canyon_bridge", d_rock_canyon_bridge, ("Rock",), 2),
    ("crossing", d_rock_crossing, ("Rock",), 3),
    ("stairs", d_rock_stairs, ("Rock",), 4),
    ("double_crevice", d_rock_double_crevice, ("Rock",), 5),
    ("rockfall", d_rock_rockfall, ("Rock",), 6),
    ("ridge", d_rock_ridge, ("Rock",), 7),
]


LADDER_END = 160000  # 20 km: the last step's designs have all come in by here


def ladder_start(name, step):
    """Where a design joins: the designs of a step come in one by one over the step (the first step all at once)."""
    start, _ = LADDER[step]
    if step == 0:
        return start
    end = LADDER[step + 1][0] if step + 1 < len(LADDER) else LADDER_END
    names = [n for n, _, _, s in DESIGNS if s == step]
    return int(start + (end - start) * names.index(name) / len(names))


def ordinary_pieces():
    for name, design, envs, step in DESIGNS:
        zmin, weight = ladder_start(name, step), LADDER[step][1]
        for env in envs:
            obstacles, spans, checkpoints = design(env)
            spans = spans or [(0, L)]
            fields = piece_fields(env, weight=weight, zmin=zmin, checkpoints=checkpoints)
            children = ground(env, spans) + scenery(env, L) + roadside(env) + obstacles
            write_piece(env.lower(), f"{env.lower()}_{name}", fields, children)


# ---- transitions, flights, landings and the tutorial ---------------------------------------------

def portal(z):
    """A timbered tunnel mouth: only the lane openings are free, so no lane change right at it."""
    return [ref("lane_pillars", pos=(0, 0, z)),
            {"name": "portalFace", "pos": [0, 0, z], "renderer": {"mesh": "box", "size": [100, 30, 6], "offset": [0, 59, 3], "material": "timber", "outline": True}},
            {"name": "portalLeft", "pos": [-38, 0, z], "renderer": {"mesh": "box", "size": [14, 44, 6], "offset": [0, 22, 3], "material": "timber"}},
            {"name": "portalRight", "pos": [38, 0, z], "renderer": {"mesh": "box", "size": [14, 44, 6], "offset": [0, 22, 3], "material": "timber"}}]


# The transitions into and out of the mine. Each kind has three layouts that join in as the stay in
# the environment grows (native distances), so the chance of leaving rises through the stay's window
# and stays end spread between its shortest and longest length instead of piling up at the longest.
TRANSITION_STEPS = {"Forest": [(8000, 25), (9500, 35), (11000, 140)],
                    "Rock": [(8000, 40), (9000, 60), (9500, 150)],
                    "Mine": [(6000, 40), (7000, 60), (7500, 150)]}


def transition_layouts(env):
    return [
        [mirrored("lead", [train(0, 60, 2), one_of("gate", [jump(2, 140), arc(2, 140)], [roll(2, 140)]), coins(1, 100, 150)])],
        [mirrored("lead", [roll(1, 120), train(2, 80, 2), coins(0, 80, 150)]), one_of("late", [jump(0, 220), arc(0, 220)], [])],
        [mirrored("lead", [stone(env, 0, 100), stone(env, 1, 100), arc(1, 100), coins(2, 60, 150)]),
         one_of("late", [train(1, 180, 2)], [roll(1, 200)])],
        [mirrored("lead", [train(0, 50, 3), roll(1, 150), coins(2, 60, 150)]), one_of("late", [jump(1, 230), arc(1, 230)], [])],
        [any_lane("lead", 90, [train(1, 0, 2, x=0)]), coins(1, 20, 60),
         one_of("late", [jump(0, 230), jump(1, 230), jump(2, 230), arc(1, 230)], [roll(1, 230), coins(1, 200, 60)])],
        [mirrored("lead", [jump(0, 80), jump(1, 80), arc(0, 80), train(2, 120, 2), stone(env, 0, 200), arc(0, 200)]),
         one_of("late", [], [roll(1, 230)])],
    ]


def transitions():
    cut = 300
    for kind, env, first, second, layouts in (("ZForestToMineEnd", "Forest", "Forest", "Mine", slice(0, 3)),
                                              ("ZRockToMineEnd", "Rock", "Rock", "Mine", slice(3, 6)),
                                              ("ZMineToRockEnd", "Mine", "Mine", "Rock", slice(0, 3)),
                                              ("ZMineToForestEnd", "Mine", "Mine", "Forest", slice(3, 6))):
        a, b = (cut, L - cut)
        for i, ((zmin, weight), layout) in enumerate(zip(TRANSITION_STEPS[env], transition_layouts(env)[layouts])):
            children = (ground(env, [(0, L)]) + scenery(first, a) + scenery(second, b, z0=a) + portal(a) +
                        layout + [spawn(1, 420)])
            fields = piece_fields(env, kind=kind, weight=weight, zmin=zmin, native=True, checkpoints=[(1, 10), (1, a + 40)])
            write_piece("transitions", f"{first.lower()}_to_{second.lower()}_{i + 1}", fields, children)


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

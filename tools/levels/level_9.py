#!/usr/bin/env python3
"""Writes content/templates/env_level_9.json and points_level_9.json: a ruined colonnade of low
walls and pillars held by path-finding soldiers. Run from the repository root after a change."""
import json

def obj(name, pos=None, **kw):
    o = {"name": name}
    if pos is not None: o["position"] = list(pos)
    o.update(kw)
    return o

def low_wall(name, x, z, width):
    # A stone wall a crouching soldier hides behind; agents walk round it.
    return obj(name, (x, 0, z), template="scenery_wall", scale=[width, 1.15, 0.6],
               components=[{"type": "NavObstacle", "Center": [0, 0.5, 0], "Size": [1, 1, 1]}])

def pillar(name, x, z):
    # Untagged on purpose: the blocker tagger makes it cover at mission start.
    return obj(name, (x, 0, z), scale=[1.3, 4.2, 1.3], components=[
        {"type": "BoxCollider", "Center": [0, 0.5, 0], "Size": [1, 1, 1], "Static": True},
        {"type": "NavObstacle", "Shape": "Cylinder", "Center": [0, 0.5, 0], "Size": [1, 1, 1]}],
        children=[obj("shaft", (0, 0.5, 0), components=[{"type": "MeshRenderer", "Shape": "Cylinder", "Color": "#b8ad98", "Static": True}]),
                  obj("capital", (0, 1.0, 0), scale=[1.35, 0.06, 1.35], components=[{"type": "MeshRenderer", "Shape": "Box", "Color": "#9c927e", "Static": True}]),
                  obj("base", (0, 0.02, 0), scale=[1.35, 0.05, 1.35], components=[{"type": "MeshRenderer", "Shape": "Box", "Color": "#9c927e", "Static": True}])])

walls = [("wall_a0", -14, 45, 6), ("wall_a1", 0, 45, 6), ("wall_a2", 14, 45, 6), ("wall_c0", -11, 78, 8), ("wall_c1", 11, 78, 8)]
pillars = [("pillar_b0", -21, 62), ("pillar_b1", -7, 62), ("pillar_b2", 7, 62), ("pillar_b3", 21, 62)]

# Firing points: two behind each low wall, one behind each pillar with its step-out spot to the side.
firing = []
for n, x, z, w in walls:
    for dx in (-w / 4, w / 4):
        firing.append(("blocker", (x + dx, 0, z + 1.3), None))
for i, (n, x, z) in enumerate(pillars):
    side = 3.4 if x < 0 else -3.4
    firing.append(("pillar", (x, 0, z + 1.5), (side, 0, -0.3)))
wander = [(-26, 0, 88), (-12, 0, 92), (2, 0, 86), (16, 0, 91), (28, 0, 86), (-18, 0, 70), (20, 0, 70),
          (0, 0, 70), (-30, 0, 56), (30, 0, 56), (-4, 0, 96), (10, 0, 54)]

def points():
    fire_children = []
    for i, (kind, p, step) in enumerate(firing):
        props = {"type": "target_properties", "is_blocker": kind == "blocker", "is_pillar": kind == "pillar"}
        o = obj("f%d" % i, p, components=[props])
        if step is not None:
            props["pillar_new_destination"] = {"ref": "dest_pos/f%d/step_out" % i}
            o["children"] = [obj("step_out", step)]
        fire_children.append(o)
    return {"name": "points_level_9", "children": [
        obj("dest_wand", tag="dest_wand", components=[
            {"type": "position_distributor", "wandering_pos": [{"ref": "dest_wand/w%d" % i} for i in range(len(wander))]},
            {"type": "array_class_of_trans", "class_of_trans_array": []}],
            children=[obj("w%d" % i, p) for i, p in enumerate(wander)]),
        obj("dest_pos", tag="dest_pos", components=[
            {"type": "dest_positions", "array_class_of_trans": [], "dest_pos": [{"ref": "dest_pos/f%d" % i} for i in range(len(firing))]}],
            children=fire_children)]}

def soldier(name, x, z):
    return obj(name, (x, 0, z), template="soldier_nav", rotation=[0, 180, 0])

def env():
    terrain = obj("terrain", children=[
        obj("ground", (0, 0, 150), scale=[1400, 1, 1400], tag="sand", components=[
            {"type": "MeshRenderer", "Shape": "Plane", "Color": "#9a927f", "Static": True},
            {"type": "BoxCollider", "Center": [0, -0.05, 0], "Size": [1, 0.1, 1], "Static": True, "Layer": 15}]),
        obj("courtyard", (0, 0.02, 74), scale=[76, 1, 70], components=[{"type": "MeshRenderer", "Shape": "Plane", "Color": "#a89f8a", "Static": True}]),
        obj("path", (0, 0.03, 25), scale=[5, 1, 40], components=[{"type": "MeshRenderer", "Shape": "Plane", "Color": "#8f8774", "Static": True}]),
        obj("walkable", (0, 0, 75), components=[{"type": "NavSurface", "Size": [84, 0, 76]}]),
        obj("hill0", (-230, -14, 420), scale=[320, 70, 170], components=[{"type": "MeshRenderer", "Shape": "Sphere", "Color": "#7f7868", "Static": True, "CastShadows": False}]),
        obj("hill1", (240, -18, 460), scale=[300, 80, 200], components=[{"type": "MeshRenderer", "Shape": "Sphere", "Color": "#857d6b", "Static": True, "CastShadows": False}]),
        obj("hill2", (0, -22, 560), scale=[420, 90, 160], components=[{"type": "MeshRenderer", "Shape": "Sphere", "Color": "#8a8270", "Static": True, "CastShadows": False}])])
    ruins = obj("ruins", children=[low_wall(*w) for w in walls] + [pillar(*p) for p in pillars] + [
        obj("back_wall_l", (-22, 0, 112), template="scenery_wall", scale=[24, 3.2, 0.6]),
        obj("back_wall_r", (22, 0, 112), template="scenery_wall", scale=[24, 3.2, 0.6]),
        obj("rubble_l", (-33, 0, 52), template="scenery_rocks"),
        obj("rubble_r", (34, 0, 84), template="scenery_rocks"),
        obj("tree_l", (-40, 0, 100), template="scenery_tree"),
        obj("tree_r", (42, 0, 60), template="scenery_tree"),
        obj("crates", (30, 0, 104), template="scenery_crates"),
        obj("bags", (-30, 0, 104), template="scenery_sandbags")])
    opening = obj("opening", children=[soldier("s%d" % i, x, z) for i, (x, z) in enumerate([(-15, 86), (-5, 90), (6, 72), (16, 84), (-24, 68)])])
    waves = obj("waves", children=[
        obj("wave_0", active=False, children=[soldier("w0_s%d" % i, x, z) for i, (x, z) in enumerate([(-20, 94), (0, 96), (20, 94), (-8, 90)])]),
        obj("wave_1", active=False, children=[soldier("w1_s%d" % i, x, z) for i, (x, z) in enumerate([(-10, 96), (12, 96), (-26, 92), (26, 92)])])])
    return {"name": "env_level_9", "tag": "env", "components": [
        {"type": "array_start_pos", "array_enemy_pos": [], "level_elements": [], "player_start_pos": {"ref": "player_start"},
         "should_not_fog": False, "is_static": True},
        {"type": "Wave_manager", "enemyInTower": {"template": "soldier_tower"}, "enemyAttacking": {"template": "soldier_wave"},
         "wave": [{"ref": "waves/wave_0"}, {"ref": "waves/wave_1"}], "tower_pos": []},
        {"type": "env_own_look", "Sky": "sky_dusk", "AmbientColor": "#7d7388", "FogColor": "#c9a48a", "SunColor": "#ffb27a",
         "SunIntensity": 0.95, "SunRotation": [14, -40, 0]},
        {"type": "level_briefing", "operation": "OPERATION COLONNADE", "task": "They move between the pillars. Catch them in the open."}],
        "children": [terrain, obj("post", (0, 0, 0), template="scenery_post"), obj("player_start", (0, 8.05, 0), id="player_start"),
                     ruins, obj("points", template="points_level_9"), opening, waves]}

for name, doc in (("env_level_9", env()), ("points_level_9", points())):
    with open("content/templates/%s.json" % name, "w") as f:
        f.write(json.dumps(doc, indent=1, ensure_ascii=False) + "\n")

#!/usr/bin/env python3
"""Writes content/templates/env_level_10.json: a ridge relay at dusk held by riflemen, with
paratroopers dropping in at the start and with every wave. Run from the repository root after a change."""
import json
def plane(name, pos, scale, color, tag=None, collider=False):
    o = {"name": name, "position": pos, "scale": scale,
         "components": [{"type": "MeshRenderer", "Shape": "Plane", "Color": color, "Static": True}]}
    if collider:
        o["components"].append({"type": "BoxCollider", "Center": [0, -0.05, 0], "Size": [1, 0.1, 1], "Static": True})
    if tag: o["tag"] = tag
    return o
def hill(name, pos, scale, color):
    return {"name": name, "position": pos, "scale": scale,
            "components": [{"type": "MeshRenderer", "Shape": "Sphere", "Color": color, "Static": True, "CastShadows": False}]}
def put(name, tpl, pos, rot=None):
    o = {"name": name, "template": tpl, "position": pos}
    if rot is not None: o["rotation"] = [0, rot, 0]
    return o

terrain = {"name": "terrain", "children": [
    plane("ground", [0, 0, 150], [1400, 1, 1400], "#8f8a62", tag="sand", collider=True),
    plane("ridge_top", [0, 0.02, 95], [90, 1, 80], "#9a9068"),
    plane("track", [0, 0.03, 40], [6, 1, 70], "#867c58"),
    plane("helipad", [-4, 0.03, 100], [16, 1, 16], "#6e6a58"),
    hill("hill0", [-300, -14, 420], [360, 80, 200], "#6f6a4c"),
    hill("hill1", [240, -18, 460], [320, 90, 220], "#76704f"),
    hill("hill2", [-20, -24, 600], [460, 110, 180], "#807858"),
    hill("hill3", [400, -12, 230], [180, 60, 240], "#6c674a"),
    hill("hill4", [-420, -12, 200], [200, 60, 240], "#736d4e"),
]}
camp = {"name": "relay", "children": [
    put("mast", "scenery_light_mast", [-18, 0, 118]),
    put("mast_2", "scenery_light_mast", [26, 0, 124]),
    put("bunker", "scenery_bunker", [6, 0, 116], 180),
    put("hut_a", "scenery_hut", [-30, 0, 96], 90),
    put("hut_b", "scenery_hut", [30, 0, 92], -90),
    put("container_a", "scenery_container", [-10, 0, 130], 10),
    put("container_b", "scenery_container", [16, 0, 134], -8),
    put("bags_a", "scenery_sandbags", [-16, 0, 71]),
    put("bags_b", "scenery_sandbags", [11, 0, 77], 15),
    put("bags_c", "scenery_sandbags", [-4, 0, 99]),
    put("bags_d", "scenery_sandbags", [22, 0, 109], -20),
    put("crates_a", "scenery_crates", [-22, 0, 84], 30),
    put("crates_b", "scenery_crates", [4, 0, 86], -15),
    put("barrier", "scenery_barrier", [0, 0, 62]),
]}
nature = {"name": "nature", "children": [
    put("rocks0", "scenery_rocks", [-50, 0, 40]), put("rocks1", "scenery_rocks", [44, 0, 30]),
    put("rocks2", "scenery_rocks", [60, 0, 100]), put("rocks3", "scenery_rocks", [-62, 0, 126]),
    put("rocks4", "scenery_rocks", [14, 0, 170]), put("rocks5", "scenery_rocks", [-12, 0, 24]),
    put("tree0", "scenery_tree", [-44, 0, 66]), put("tree1", "scenery_tree", [50, 0, 120]),
    put("tree2", "scenery_tree", [-26, 0, 160]), put("tree3", "scenery_tree", [38, 0, 160]),
    put("tree4", "scenery_tree", [-64, 0, 90]), put("tree5", "scenery_tree", [18, 0, 16]),
    put("tree6", "scenery_tree", [-72, 0, 30]), put("tree7", "scenery_tree", [70, 0, 150]),
]}
riflemen = [("r0", [-16, 0, 73]), ("r1", [12, 0, 79]), ("r2", [-4, 0, 101]), ("r3", [22, 0, 111]), ("r4", [-28, 0, 92])]
guards = {"name": "guards", "children": [put(n, "rifleman", p) for n, p in riflemen]
          + [put("para_0", "paratrooper", [-10, 0, 64]), put("para_1", "paratrooper", [9, 0, 70])]}
wave0 = [("w0_p0", "paratrooper", [-8, 0, 88]), ("w0_p1", "paratrooper", [8, 0, 96]), ("w0_p2", "paratrooper", [20, 0, 72]),
         ("w0_r0", "rifleman", [-24, 0, 110])]
wave1 = [("w1_p0", "paratrooper", [-20, 0, 92]), ("w1_p1", "paratrooper", [0, 0, 82]),
         ("w1_p2", "paratrooper", [14, 0, 104]), ("w1_p3", "paratrooper", [-6, 0, 122])]
def wave(name, items):
    return {"name": name, "active": False, "children": [put(n, t, p) for n, t, p in items]}
wave2 = [("w2_r0", "rifleman", [-9, 0, 111]), ("w2_r1", "rifleman", [16, 0, 90]),
         ("w2_p0", "paratrooper", [-16, 0, 80]), ("w2_p1", "paratrooper", [6, 0, 66]), ("w2_p2", "paratrooper", [24, 0, 100])]
waves = {"name": "waves", "children": [wave("wave_0", wave0), wave("wave_1", wave1), wave("wave_2", wave2)]}
blast = {"name": "blastables", "children": [
    put("barrel_explosive_0", "barrel_explosive", [13.1, 0, 80.2]),
    put("barrel_explosive_1", "barrel_explosive", [-5.2, 0, 102.2]),
    put("fuel_tank_2", "fuel_tank", [-28, 0, 108], 20),
]}
env = {"name": "env_level_10", "tag": "env",
       "components": [
           {"type": "array_start_pos", "array_enemy_pos": [], "level_elements": [],
            "player_start_pos": {"ref": "player_start"}, "should_not_fog": False, "is_static": True},
           {"type": "Wave_manager", "enemyInTower": {"template": "soldier_tower"}, "enemyAttacking": {"template": "soldier_wave"},
            "wave": [{"ref": "waves/wave_0"}, {"ref": "waves/wave_1"}, {"ref": "waves/wave_2"}], "tower_pos": []},
           {"type": "env_own_look", "Sky": "sky_dusk", "AmbientColor": "#7d6e7e", "FogColor": "#c49a86",
            "SunColor": "#ffb07a", "SunIntensity": 0.95, "SunRotation": [14, -38, 0]},
           {"type": "level_briefing", "operation": "OPERATION SKYFALL",
            "task": "Hold the ridge post. Riflemen guard the relay, and paratroopers drop in behind them."},
       ],
       "children": [terrain, put("post", "scenery_post", [0, 0, 0]),
                    {"name": "player_start", "id": "player_start", "position": [0, 8.05, 0]},
                    camp, nature, guards, waves, blast]}
with open("content/templates/env_level_10.json", "w") as f:
    f.write(json.dumps(env, indent=1) + "\n")

#!/usr/bin/env python3
"""Writes content/templates/rifleman.json and paratrooper.json: the clip-animated rifleman with its
health bar and pointer, and the paratrooper under its canopy. Run from the repository root after a change."""
import json, math
def mesh(name, shape, pos, scale, color, rot=None, unlit=False, shadows=True, active=True):
    o = {"name": name, "position": pos, "scale": scale,
         "components": [{"type": "MeshRenderer", "Shape": shape, "Color": color}]}
    if rot: o["rotation"] = rot
    if unlit: o["components"][0]["Unlit"] = True
    if not shadows: o["components"][0]["CastShadows"] = False
    if not active: o["active"] = False
    return o

def health_bar():
    return {"name": "health_bar", "position": [0, 2.3, 0], "scale": [0.22, 0.22, 0.22],
            "components": [{"type": "health_bar_controller", "fg_object": {"ref": "health_bar/fg"}}, {"type": "face_camera"}],
            "children": [
                mesh("back", "Box", [0, 0, 0], [3.3, 0.75, 0.08], "#15181c", unlit=True, shadows=False),
                {"name": "fg", "components": [], "children": [
                    mesh("fill", "Box", [0, 0, 0.06], [3.0, 0.5, 0.12], "#d8413a", unlit=True, shadows=False)]}],
            }

def arrow():
    return {"name": "arrow", "position": [0, 3.0, 0], "active": False,
            "components": [{"type": "Arrow_disable"}, {"type": "rotate", "rotate_along": "y", "speed": 3}],
            "children": [
                mesh("head", "Wedge", [0, 0, 0], [0.5, 0.45, 0.12], "#f2a93b", rot=[0, 0, 180], unlit=True, shadows=False),
                mesh("stem", "Box", [0, 0.42, 0], [0.16, 0.4, 0.1], "#f2a93b", unlit=True, shadows=False)]}

def clips(approach_name, approach_pose):
    return [
        {"Name": "rifle_die", "Length": 1.2, "Pose": "death"},
        {"Name": "rifle_fire", "Length": 1.5, "Pose": "shoot"},
        {"Name": "rifle_blast", "Length": 1.2, "Pose": "death"},
        {"Name": approach_name, "Length": 3.0, "Loop": True, "Pose": approach_pose},
    ]

def soldier(name, para):
    approach = "para_hang" if para else "rifle_stand"
    ctrl = {"type": "enemy_controller",
            "animations": ["", "", "", "", "rifle_die", "rifle_fire", "rifle_blast", approach],
            "anim": {"ref": name},
            "bullet_prefab": {"template": "enemy_bullet"},
            "bullet_fire_pos": {"ref": "muzzle"},
            "blood_prefab": {"template": "fx_blood_soldier"},
            "blood_ins_pos": {"ref": "blood_pos"},
            "air_strike_explosion": {"template": "fx_blood_blast"},
            "arrow_ptr": {"ref": "arrow"},
            "health_dis_contrl": {"ref": "health_bar"}}
    if para:
        ctrl["is_paratrooper"] = True
        ctrl["parachute_obj"] = {"ref": "parachute"}
    comps = [
        {"type": "HumanFigure", "UniformColor": "#b04a26" if not para else "#9c4128", "GearColor": "#3c3226",
         "SkinColor": "#b98b68", "WeaponColor": "#1d1d1d", "BlendTime": 0.15},
        {"type": "soldier_hitboxes"},
        {"type": "LegacyAnimation", "PlayAutomatically": False, "Clips": clips(approach, "idle" if para else "look")},
        {"type": "Rigidbody", "IsKinematic": True, "UseGravity": False, "Mass": 80},
        {"type": "BoxCollider", "IsTrigger": True, "Center": [0, 0.9, 0], "Size": [0.8, 1.8, 0.8]},
        ctrl,
    ]
    kids = [health_bar(), arrow(),
            {"name": "muzzle", "position": [0.05, 1.45, 1.0], "components": []},
            {"name": "blood_pos", "position": [0, 0, 0], "components": []}]
    if para:
        kids.append(parachute())
    return {"name": name, "tag": "enemy_soldier", "components": comps, "children": kids}

def parachute():
    kids = [
        mesh("canopy", "Sphere", [0, 5.4, 0], [6.0, 2.4, 6.0], "#d9cfb4"),
        mesh("canopy_band", "Sphere", [0, 5.25, 0], [6.15, 1.7, 6.15], "#a8472a"),
        mesh("canopy_skirt", "Cylinder", [0, 4.75, 0], [5.6, 0.25, 5.6], "#c7bc9f"),
        mesh("pack", "Box", [0, 1.3, -0.2], [0.34, 0.4, 0.14], "#4b4a33"),
    ]
    # shroud lines from the skirt's rim to the harness at the shoulders
    harness = (0, 1.65, -0.05)
    for i in range(6):
        a = math.radians(i * 60 + 30)
        rim = (2.6 * math.cos(a), 4.7, 2.6 * math.sin(a))
        mid = [(rim[k] + harness[k]) / 2 for k in range(3)]
        d = [rim[k] - harness[k] for k in range(3)]
        length = math.sqrt(sum(x * x for x in d))
        # a cylinder's axis is Y: tip it toward the rim (about X then Y)
        horiz = math.sqrt(d[0] ** 2 + d[2] ** 2)
        tilt = math.degrees(math.atan2(horiz, d[1]))
        yaw = math.degrees(math.atan2(d[0], d[2]))
        kids.append(mesh("line_%d" % i, "Cylinder", [round(x, 3) for x in mid], [0.03, round(length, 3), 0.03], "#2b2b26",
                         rot=[round(tilt, 2), round(yaw, 2), 0], shadows=False))
    return {"name": "parachute", "components": [], "children": kids}

for name, para in (("rifleman", False), ("paratrooper", True)):
    with open("content/templates/%s.json" % name, "w") as f:
        f.write(json.dumps(soldier(name, para), indent=1) + "\n")

#!/usr/bin/env python3
"""Writes level 1's tutorial into the mission scene: the hint layer tagged "tutorial" (its five hints,
the rings, the pointing hand and the OK button), the tut_manager object and the failure panel's
switch of the armoury's upgrade tutorial. Safe to run again. Run from the repository root."""
import json, os, sys
sys.path.insert(0, os.path.dirname(__file__))
from ui import *
p = "content/scenes/assult_scene.json"
m = json.load(open(p, encoding="utf-8"))
root = m["objects"][0]
def find(o, name):
    if o.get("name") == name: return o
    for c in o.get("children", []):
        r = find(c, name)
        if r: return r
canvas = find(root, "canvas")
canvas["children"] = [c for c in canvas["children"] if c["name"] != "tutorial"]
root["children"] = [c for c in root["children"] if c["name"] != "tut_manager"]

def hint(name, step, note, extra=(), button=None):
    kids = [label("title", "TRAINING  %d/5" % step, (0, 1), (24, -12), (300, 34), 22, "MiddleLeft", ACCENT, True),
            node("note", rect((0, 1), (24, -46), (560 if button else 712, 56), (0, 1)), [text(note, 22, "MiddleLeft")])]
    if button:
        kids.append(node("ok", rect((1, 0.5), (-20, 0), (110, 64), (1, 0.5)),
                         [button], id=name + "_ok"))
    card = node("card", rect((0.5, 1), (0, -116), (760, 112), (0.5, 1)), [panel(PANEL, 16, ACCENT)], kids)
    return node(name, fill_rect(), [], [card] + list(extra), id=name, active=False)

def ring(name, pos, size):
    return node(name, rect((1, 0), pos, (size, size), (0.5, 0.5)), [{"type": "Image", "Color": ACCENT, "Shape": "Ring", "RingThickness": 0.12, "RaycastTarget": False}])

def hand(pos):
    # a hand pointing down at the button below it: palm, cuff, thumb and the index finger
    skin, edge = "#f4efe6", "#2a2f36"
    def part(n, p, s, c, r):
        return node(n, rect((0.5, 0.5), p, s), [image(c, "Rounded", radius=r)])
    return node("hand", rect((1, 0), pos, (120, 150), (0.5, 0.5)), [], [
        part("cuff", (6, 52), (64, 26), ACCENT, 6),
        part("palm_edge", (6, 14), (70, 62), edge, 18),
        part("palm", (6, 14), (64, 56), skin, 16),
        part("thumb_edge", (-32, 12), (26, 46), edge, 12),
        part("thumb", (-32, 12), (20, 40), skin, 10),
        part("finger_edge", (-14, -38), (28, 70), edge, 13),
        part("finger", (-14, -38), (22, 64), skin, 11),
    ])

ok = {"type": "Button", "Label": "OK", "FontSize": 26, "Style": "Action", "CornerRadius": 14,
      "ClickTarget": {"ref": "tutorial"}, "ClickMessage": "shoot_with_rpg"}
layer = node("tutorial", fill_rect(), [
    {"type": "tutorial",
     "ingame_btns": [ref("reload_button"), ref("fire_button"), ref("zoom_button"), ref("zoom_button"), ref("consumables")],
     "assult_shoot_panel": ref("assult_shoot_panel"), "sniper_shoot_panel": ref("sniper_shoot_panel"),
     "rpg_shoot_panel": ref("rpg_shoot_panel"), "sniper_panel": ref("sniper_panel"), "rpg_panel": ref("rpg_panel")},
    {"type": "tutorial_events"},
], [
    hint("assult_shoot_panel", 1, "Drag to aim at a soldier, then hold FIRE (Space) to shoot.",
         [ring("fire_ring", (-130, 150), 232)]),
    hint("sniper_panel", 2, "Good shot! Press SCOPE (Z) to look through the sight.",
         [ring("scope_ring", (-318, 196), 152)]),
    hint("sniper_shoot_panel", 3, "Hold FIRE to shoot through the scope. The wheel or the dial zooms further.",
         [ring("fire_ring", (-130, 150), 232), hand((-112, 330))]),
    hint("rpg_panel", 4, "In a tight spot call an AIR STRIKE (1), use a MEDIC kit (2) or get ROCKETS (3).",
         [node("support_ring", rect((0, 0.5), (88, 14), (172, 372), (0.5, 0.5)), [{"type": "Image", "Color": ACCENT + "40", "Shape": "Rounded", "CornerRadius": 18, "RaycastTarget": False}])],
         button=ok),
    hint("rpg_shoot_panel", 5, "Now clear the compound: every soldier must fall."),
], id="tutorial", tag="tutorial")
hud = canvas["children"].index(find(canvas, "hud_canvas"))
canvas["children"].insert(hud + 1, layer)
at = root["children"].index(find(root, "store_item_controller"))
root["children"].insert(at, {"name": "tut_manager", "tag": "tut_manager", "components": [{"type": "tut_manager"}]})
find(canvas, "consumables")["id"] = "consumables"
fail = find(canvas, "level_fail_panel")
fail["components"] = [c for c in fail["components"] if c["type"] != "level_fail_tut_switch"] + [{"type": "level_fail_tut_switch"}]
open(p, "w", encoding="utf-8").write(json.dumps(m, indent=1, ensure_ascii=False) + "\n")
print("wrote", p)

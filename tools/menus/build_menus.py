#!/usr/bin/env python3
"""
Writes the menu content: the main menu scene (content/scenes/main_menu.json), the armoury's
extra guns in the player rig, and the store, consumables and end-panel wiring of the mission
scene. Run from the repository root: python3 tools/menus/build_menus.py
It is safe to run again: it replaces what it made before.
"""
import copy
import json
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from ui import *  # noqa: E402,F403
from weapons import WEAPONS, STATS, PACKS, upgrade_prices  # noqa: E402
from loading_ui import loading_screen, preload_scene, pop, slide, PRELOAD  # noqa: E402
import promo  # noqa: E402

RIG = "content/templates/player_rig.json"
MISSION = "content/scenes/assult_scene.json"
MENU = "content/scenes/main_menu.json"


def load(p):
    with open(p, encoding="utf-8") as f:
        return json.load(f)


def save(p, d):
    with open(p, "w", encoding="utf-8") as f:
        f.write(json.dumps(d, indent=1, ensure_ascii=False) + "\n")


def child(o, name):
    for c in o.get("children", []):
        if c["name"] == name:
            return c
    return None


def find(o, name):
    if o.get("name") == name:
        return o
    for c in o.get("children", []):
        r = find(c, name)
        if r:
            return r
    return None


def retarget(o, old, new):
    s = json.dumps(o)
    return json.loads(s.replace('"MainCamera/' + old + '/', '"MainCamera/' + new + '/'))


def tint(model, color):
    for part in model.get("children", []):
        if part["name"] in ("receiver", "stock", "butt", "handguard", "cover", "dust_cover"):
            for c in part["components"]:
                if c["type"] == "MeshRenderer":
                    c["Color"] = color


# ---- the player rig: one gun per weapon ----

def build_rig():
    rig = load(RIG)
    cam = child(rig, "MainCamera")
    by_name = {g["name"]: g for g in cam["children"]}
    for w in WEAPONS:
        if w["obj"] == w["kind"]:
            continue
        g = retarget(copy.deepcopy(by_name[w["kind"]]), w["kind"], w["obj"])
        g["name"] = w["obj"]
        gun = [c for c in g["components"] if c["type"] == "Gun"][0]
        gun.update(w["gun"])
        tint(child(child(g, "view"), "model"), w["tint"])
        if w["obj"] in by_name:
            cam["children"][cam["children"].index(by_name[w["obj"]])] = g
        else:
            cam["children"].append(g)
        by_name[w["obj"]] = g
    handle = [c for c in rig["components"] if c["type"] == "GunHanddle"][0]
    handle["Guns"] = [None] + [{"ref": "MainCamera/" + w["obj"]} for w in WEAPONS]
    save(RIG, rig)
    return rig


def showcase_model(rig, w):
    """The weapon's model without hands, flash or spawn points, for the armoury's turntable."""
    g = child(child(rig, "MainCamera"), w["obj"])
    model = copy.deepcopy(child(child(g, "view"), "model"))
    drop = ("hand_r", "hand_l", "sleeve_r", "sleeve_l", "MissileOuter", "ShellSpawn", "muzzle")
    model["children"] = [c for c in model.get("children", []) if c["name"] not in drop]
    model["components"] = [c for c in model["components"] if c["type"] != "gun_pose"]
    model["position"] = [0, 0, -0.12]
    return model


# ---- the store panel, the same in both scenes ----

PACK_NAMES = {"medic": ("MEDIC KITS", "KIT", "KITS", "Heals you in a mission. Key 2."),
              "airstrike": ("AIR STRIKES", "STRIKE", "STRIKES", "Jets bomb the field. Key 1."),
              "rocket": ("ROCKETS", "ROCKET", "ROCKETS", "Extra rounds for the launcher.")}
TAB_ORDER = ["medic", "airstrike", "rocket"]


def counter(name, kind, anchor, pos, size, fs=30, align="MiddleCenter", color=None, bold=True):
    return node(name, rect(anchor, pos, size), [text("0", fs, align, color, bold), {"type": "show_values", "shows": kind}])


def coin_display(anchor=(1, 1), pos=(-30, -30), pivot=(1, 1)):
    return node("coins", rect(anchor, pos, (240, 64), pivot), [panel(RAISED, 16)], [
        node("caption", rect((0, 0.5), (16, 0), (100, 40), (0, 0.5)), [text("COINS", 20, "MiddleLeft", MUTED)]),
        counter("value", "coins", (1, 0.5), (-16, 0), (120, 44), 30, "MiddleRight", REWARD),
    ])


def store_panel(sid, loading_id, in_mission):
    kids = [
        label("title", "STORE", (0, 1), (40, -30), (400, 60), 44, "MiddleLeft", bold=True),
        coin_display((1, 1), (-30, -28), (1, 1)),
    ]
    # tabs
    for i, item in enumerate(TAB_ORDER, start=1):
        x = -300 + (i - 1) * 300
        kids.append(node("tab_" + item, rect((0.5, 1), (x, -120), (270, 62), (0.5, 1)),
                         [button(PACK_NAMES[item][0], sid, "open_store_panel_no", "Secondary", 24, 16, i)]))
        kids.append(node("tab_" + item + "_selected", rect((0.5, 1), (x, -186), (270, 6), (0.5, 1)),
                         [image(ACCENT, "Rounded", radius=3)], id=sid + "_tab_" + str(i)))
    # pages
    for i, item in enumerate(TAB_ORDER, start=1):
        name, one, many, note = PACK_NAMES[item]
        page_kids = [
            node("note", rect((0.5, 1), (0, -10), (860, 40), (0.5, 1)), [text(note, 22, color=MUTED)]),
            node("owned_caption", rect((0.5, 1), (-70, -54), (200, 40), (0.5, 1)), [text("YOU HAVE", 22, "MiddleRight", MUTED)]),
            counter("owned", item, (0.5, 1), (100, -54), (120, 40), 30, "MiddleLeft"),
        ]
        for j, (count, price) in enumerate(PACKS[item]):
            x = -210 + j * 420
            pid = "%s_%s_pack%d" % (sid, item, j + 1)
            page_kids.append(node("pack%d" % (j + 1), rect((0.5, 0), (x, 0), (380, 230), (0.5, 0)), [panel(RAISED, 18)], [
                label("amount", "+%d" % count, (0.5, 1), (0, -18), (340, 70), 56, bold=True, color=REWARD),
                label("what", one if count == 1 else many, (0.5, 1), (0, -86), (340, 36), 24, color=MUTED),
                node("price", rect((0.5, 0), (-110, 24), (120, 70), (0.5, 0)), [text(str(price), 34, "MiddleRight", bold=True)], id=pid + "_price"),
                label("coins_caption", "COINS", (0.5, 0), (-11, 24), (74, 70), 18, "MiddleLeft", MUTED),
                node("buy", rect((0.5, 0), (105, 24), (150, 70), (0.5, 0)), [
                    button("BUY", None, None, "Reward", 28, 16),
                    {"type": "purchase_meta", "item": item, "number_of_items": count, "price": price, "text_label": ref(pid + "_price")},
                ]),
            ]))
        kids.append(node("page_" + item, rect((0.5, 0.5), (0, -40), (900, 330)), [], page_kids, id=sid + "_page_" + str(i)))
    kids.append(node("back", rect((0, 0), (40, 30), (220, 80), (0, 0)), [button("BACK", sid, "back_pressed", "Secondary"), key("Pause")]))
    kids.append(node("play", rect((1, 0), (-40, 30), (220, 80), (1, 0)), [button("PLAY", sid, "play_btn_pressed", "Action", 32)]))
    card = node("card", rect((0.5, 0.5), (0, 0), (1000, 640)), [panel(SOLID)], kids)
    notice = modal("not_enough", sid + "_not_enough", "NOT ENOUGH COINS", "You need more coins. Earn coins in missions.",
                   [("ok", [button("OK", sid + "_not_enough", "close"), key("Submit")])], (560, 300), DANGER,
                   extra=[{"type": "not_enough_notice", "message": ref(sid + "_not_enough_note")}], note_id=sid + "_not_enough_note")
    comp = {"type": "store_selection", "loading_panel": ref(loading_id), "not_enough_coinobj": ref(sid + "_not_enough"),
            "store_item": [None] + [ref(sid + "_page_" + str(i)) for i in (1, 2, 3)],
            "store_item_button": [None] + [ref(sid + "_tab_" + str(i)) for i in (1, 2, 3)]}
    return node("store_panel", fill_rect(), [panel(SHADE, 0), comp], [card, notice], id=sid, active=False)


# ---- the mission scene ----

# One manager for the run, from whichever scene opens first; a later scene's copy removes itself.
LANGUAGE_MANAGER = {"name": "language_manager", "template": "language_manager"}


def build_mission(rig):
    m = load(MISSION)
    root = m["objects"][0]
    # At the top of the scene: the manager outlives scene loads, and so would anything it sat under.
    if not any(o.get("name") == "language_manager" for o in m["objects"]):
        m["objects"].append(LANGUAGE_MANAGER)
    # The player's guns: every weapon gets the HUD references its kind has.
    player = child(root, "Player")
    cam = child(player, "MainCamera")
    by_name = {g["name"]: g for g in cam["children"]}
    for w in WEAPONS:
        if w["obj"] not in by_name:
            g = copy.deepcopy(by_name[w["kind"]])
            g["name"] = w["obj"]
            cam["children"].append(g)
            by_name[w["obj"]] = g
    canvas = find(root, "canvas")
    # The store replaces the stand-in.
    old = child(canvas, "store_panel")
    canvas["children"][canvas["children"].index(old)] = store_panel("store_panel", "loading_obj", True)
    # The cards over the mission read from the right in a right-to-left language; the play HUD stays.
    for panel_obj in canvas["children"]:
        if panel_obj["name"] != "hud_canvas" and not any(c["type"] == "RightToLeftMirror" for c in panel_obj["components"]):
            panel_obj["components"].append({"type": "RightToLeftMirror"})
    # The not-enough notice names what is missing.
    ne = child(canvas, "not_enough_panel")
    note = find(ne, "note")
    note["id"] = "not_enough_note"
    ne["components"] = [c for c in ne["components"] if c["type"] != "not_enough_notice"]
    ne["components"].append({"type": "not_enough_notice", "message": ref("not_enough_note")})
    # The consumables controller, in place of any stand-in on the same tag (its jet is kept).
    jet = {"template": "jet_air_strike"}
    for c in root["children"]:
        if c.get("tag") == "store_item_controller":
            for comp in c["components"]:
                if comp.get("jet"):
                    jet = comp["jet"]
    root["children"] = [c for c in root["children"] if c.get("tag") != "store_item_controller"]
    at = root["children"].index(child(root, "game_starter"))
    root["children"].insert(at, {"name": "store_item_controller", "tag": "store_item_controller",
                                 "components": [{"type": "store_item_controller", "jet": jet}]})
    # The success card: share opens the share-for-coins panel; more games and the social page.
    card = child(child(canvas, "level_success_panel"), "card")
    share = child(card, "share")
    for c in share["components"]:
        if c["type"] == "Button":
            c["ClickMessage"] = "share_pressed"
            c["Label"] = "SHARE"
    card["children"] = [c for c in card["children"] if c["name"] not in ("more_games", "community")]
    card["children"].append(node("more_games", rect((0.5, 0), (-132, 244), (250, 58), (0.5, 0)),
                                 [button("MORE GAMES", "HUD", "more_game_pressed", "Secondary", 22, 16)]))
    card["children"].append(node("community", rect((0.5, 0), (132, 244), (250, 58), (0.5, 0)),
                                 [button("COMMUNITY", "HUD", "fb_pressed", "Secondary", 22, 16)]))
    # The end cards and notices pop in; their texts come when the pop ends. The buttons are
    # there from the start (scaled with the card), so a quick press or key is never lost.
    for name, follow in (("level_fail_panel", ("tip",)),
                         ("level_respwan_panel", ("note",)),
                         ("doubled_panel", ("coins",)),
                         ("not_enough_panel", ("note",))):
        pop(find(child(canvas, name), "card"), name, follow)
    pop(find(find(child(canvas, "store_panel"), "not_enough"), "card"), "store_not_enough", ("note",))
    # The loading screen between scenes.
    old = child(canvas, "loading")
    others = [c["id"] for c in canvas["children"] if c.get("id") and c is not old]
    canvas["children"][canvas["children"].index(old)] = loading_screen("loading_obj", others)
    # The promo banner, the full-screen promo and the house adverts, in place of any before them.
    root["children"] = [c for c in root["children"] if c["name"] not in ("promo_banner", "promo_interstitial", "house_adverts")]
    root["children"] += [promo.banner(), promo.interstitial(), promo.house_adverts()]
    wish(child(canvas, "store_panel"), True)
    links = child(root, "links")
    for c in links["components"]:
        if c["type"] == "links":
            c["android_app_link"] = "https://example.com/korvane"
            c["android_more_games"] = "https://example.com/korvane/more-games"
    save(MISSION, m)


# ---- the main menu scene ----

MENU_ID = "menu"


def menu_button(name, lbl, msg, anchor, pos, size, style="Action", fs=30, arg=None, keyname=None, kind=None, rtl=False, target=MENU_ID, id=None):
    comps = [button(lbl, target, msg, style, fs, 20, arg, kind, rtl)]
    if keyname:
        comps.append(key(keyname))
    return node(name, rect(anchor, pos, size), comps, id=id)


def main_panel():
    kids = [
        label("title", "KORVANE", (0, 1), (90, -120), (700, 130), 112, "MiddleLeft", bold=True),
        label("subtitle", "SCOPE OPERATIONS", (0, 1), (96, -230), (700, 44), 30, "MiddleLeft", ACCENT, True),
        coin_display(),
        menu_button("play", "PLAY", "play_btn_presssed", (0, 0.5), (90, -20), (360, 96), "Action", 42, keyname="Submit", id="main_play"),
        menu_button("store", "STORE", "store_open", (0, 0.5), (90, -130), (360, 76), "Secondary", 30),
        menu_button("settings", "SETTINGS", "setting_btn_pressed", (0, 0.5), (90, -220), (360, 76), "Secondary", 30),
        menu_button("exit", "EXIT", "exit_rate", (0, 0.5), (90, -310), (360, 76), "Danger", 30, id="main_exit"),
        menu_button("rate", "RATE", "rate_us_btn_pressed", (1, 0), (-640, 30), (130, 60), "Secondary", 22),
        menu_button("more_games", "MORE GAMES", "more_game_pressed", (1, 0), (-420, 30), (205, 60), "Secondary", 22),
        menu_button("share", "SHARE", "share_game", (1, 0), (-280, 30), (125, 60), "Secondary", 22),
        menu_button("language", "LANGUAGE", "language_change", (1, 0), (-105, 30), (160, 60), "Secondary", 22),
        node("info", rect((1, 0), (-30, 30), (60, 60), (1, 0)),
             [button("i", "info_button", "i_button_listner", "Secondary", 28, 30),
              {"type": "i_button_listner_script", "privacy_policy_button": ref("privacy_button")}], id="info_button"),
        node("privacy", rect((1, 0), (-30, 100), (200, 56), (1, 0)),
             [button("PRIVACY", MENU_ID, "privacy", "Secondary", 22, 16)], id="privacy_button", active=False),
    ]
    for k in kids:
        for c in k["components"]:
            if c["type"] == "RectTransform" and c["AnchorMin"] == [0, 0.5]:
                c["Pivot"] = [0, 0.5]
            if c["type"] == "RectTransform" and c["AnchorMin"] == [1, 0]:
                c["Pivot"] = [1, 0]
    return node("main_menu_panel", fill_rect(), [], kids, id="main_menu_panel", active=False)


# Language numbers: the list of the language manager (content/templates/language_manager.json).
# Each name is written in its own language and never translated.
LANGUAGES = [(1, "English"), (2, "Français"), (3, "Español"), (4, "Deutsch"), (5, "العربية"), (6, "Русский"), (7, "Türkçe")]


def language_panel():
    kids = [label("title", "CHOOSE YOUR LANGUAGE", (0.5, 1), (0, -40), (640, 60), 36, bold=True)]
    for i, (number, name) in enumerate(LANGUAGES):
        col, row = i % 2, i // 2
        x = -165 + 330 * col if i < len(LANGUAGES) - 1 or len(LANGUAGES) % 2 == 0 else 0
        b = button(name, MENU_ID, "language_selection_panel", "Action" if number == 1 else "Secondary", 30, 20, number, rtl=(number == 5))
        b["Translate"] = False
        comps = [b] + ([key("Submit")] if number == 1 else [])
        kids.append(node("lang_%d" % number, rect((0.5, 1), (x, -130 - 96 * row), (300, 80), (0.5, 1)), comps))
    card = node("card", rect((0.5, 0.5), (0, 0), (720, 560)), [panel()], kids)
    return node("languages_panel", fill_rect(), [panel(SHADE, 0)], [card], id="languages_panel", active=False)


def settings_panel():
    def row(name, caption, y, handler, value_id):
        return node(name, rect((0.5, 1), (0, y), (560, 70), (0.5, 1)), [], [
            label("caption", caption, (0, 0.5), (0, 0), (300, 60), 28, "MiddleLeft", bold=True),
            node("switch", rect((1, 0.5), (0, 0), (180, 64), (1, 0.5)),
                 [button("", "setting_menu_panel", handler, "Secondary", 26, 16)], children=[
                     node("value", None, [text("ON", 26, bold=True)], id=value_id)]),
        ])
    card = node("card", rect((0.5, 0.5), (0, 0), (700, 600)), [panel()], [
        label("title", "SETTINGS", (0.5, 1), (0, -36), (600, 60), 44, bold=True),
        row("music", "MUSIC", -120, "music_clicked", "settings_music_value"),
        row("sound", "SOUND", -200, "sound_clicked", "settings_sound_value"),
        row("subtitles", "SUBTITLES", -280, "subtitles_clicked", "settings_subtitles_value"),
        node("sensitivity", rect((0.5, 1), (0, -360), (560, 70), (0.5, 1)), [], [
            label("caption", "LOOK SPEED", (0, 0.5), (0, 0), (280, 60), 28, "MiddleLeft", bold=True),
            node("slider", rect((1, 0.5), (0, 0), (260, 28), (1, 0.5)),
                 [{"type": "Slider", "Min": 0, "Max": 1, "value": 0.5, "ChangeTarget": ref("settings_slider"), "ChangeMessage": "on_slider_change"},
                  {"type": "sensitivity_value", "sen_slider": ref("settings_slider")}], id="settings_slider"),
        ]),
        menu_button("back", "BACK", "back_of_setting_pressed", (0.5, 0), (0, 36), (240, 80), "Secondary", 30, keyname="Pause"),
    ])
    for o in card["children"][1:5]:
        for ch in o["children"]:
            for c in ch["components"]:
                if c["type"] == "RectTransform" and c["AnchorMin"] == [0, 0.5]:
                    c["Pivot"] = [0, 0.5]
    panel_comp = {"type": "setting_panel", "settings_music_btn": ref("settings_music_value"),
                  "settings_sound_btn": ref("settings_sound_value"), "settings_subtitles_btn": ref("settings_subtitles_value")}
    return node("setting_menu_panel", fill_rect(), [panel(SHADE, 0), panel_comp], [card], id="setting_menu_panel", active=False)


def header_panel():
    kids = [node("bar", rect((0, 1), (0, 0), (0, 96), (0.5, 1), (1, 1)), [panel(PANEL, 0)])]
    x = 30
    for kind, cap in (("medic", "KITS"), ("airstrike", "STRIKES"), ("rocket", "ROCKETS")):
        kids.append(node(kind, rect((0, 1), (x, -16), (190, 64), (0, 1)), [panel(RAISED, 16)], [
            node("caption", rect((0, 0.5), (14, 0), (100, 40), (0, 0.5)), [text(cap, 20, "MiddleLeft", MUTED)]),
            counter("value", kind, (1, 0.5), (-14, 0), (70, 44), 28, "MiddleRight"),
        ]))
        x += 210
    kids.append(coin_display((1, 1), (-200, -16), (1, 1)))
    kids.append(menu_button("store", "STORE", "store_open", (1, 1), (-30, -16), (150, 64), "Action", 26))
    kids[-1]["components"][0]["Pivot"] = [1, 1]
    return node("header_panel", fill_rect(), [], kids, id="header_panel", active=False)


def level_panel():
    cols, rows, w, h, gx, gy = 5, 4, 170, 104, 24, 20
    slots, unlocked, locked = [], [None], [None]
    for k in range(1, 21):
        c, r = (k - 1) % cols, (k - 1) // cols
        x = -((cols - 1) * (w + gx)) / 2 + c * (w + gx)
        y = ((rows - 1) * (h + gy)) / 2 - r * (h + gy)
        open_look = node("open", fill_rect(), [button(str(k), MENU_ID, "level_btn_pressed", "Action", 44, 18, k)],
                         id="level_%d" % k, active=False)
        shut_look = node("locked", fill_rect(), [panel(RAISED, 18)], [
            label("number", str(k), (0.5, 0.5), (0, 12), (120, 50), 40, color="#8a9099", bold=True),
            label("lock", "LOCKED", (0.5, 0), (0, 8), (150, 30), 18, color="#8a9099"),
        ], id="level_%d_locked" % k)
        slots.append(node("level_%02d" % k, rect((0.5, 0.5), (x, y), (w, h)), [], [open_look, shut_look]))
        unlocked.append(ref("level_%d" % k))
        locked.append(ref("level_%d_locked" % k))
    top_y = ((rows - 1) * (h + gy)) / 2
    grid = node("list", rect((0.5, 0.5), (0, -40), (cols * (w + gx), rows * (h + gy))), [], slots, id="level_list")
    marker = node("marker", rect((0.5, 0.5), (0, -40 + top_y), (10, 10)), [], id="level_marker")
    groups = [
        node("group_1", rect((0.5, 1), (-170, -120), (320, 60), (0.5, 1)), [panel(RAISED, 16, ACCENT)],
             [label("name", "OPERATION I", (0.5, 0.5), (0, 0), (300, 50), 26, color=ACCENT, bold=True)], id="group_1_open"),
        node("group_1_locked", rect((0.5, 1), (-170, -120), (320, 60), (0.5, 1)), [panel(RAISED, 16)],
             [label("name", "OPERATION I  LOCKED", (0.5, 0.5), (0, 0), (300, 50), 22, color="#8a9099")], id="group_1_locked", active=False),
        node("group_2", rect((0.5, 1), (170, -120), (320, 60), (0.5, 1)), [panel(RAISED, 16, ACCENT)],
             [label("name", "OPERATION II", (0.5, 0.5), (0, 0), (300, 50), 26, color=ACCENT, bold=True)], id="group_2_open", active=False),
        node("group_2_locked", rect((0.5, 1), (170, -120), (320, 60), (0.5, 1)), [panel(RAISED, 16)],
             [label("name", "OPERATION II  LOCKED", (0.5, 0.5), (0, 0), (300, 50), 22, color="#8a9099")], id="group_2_locked"),
    ]
    kids = groups + [grid, marker,
                      menu_button("back", "BACK", "back_of_level_selection_pressed", (0, 0), (30, 30), (200, 76), "Secondary", 28, keyname="Pause")]
    kids[-1]["components"][0]["Pivot"] = [0, 0]
    comps = [
        {"type": "level_selection_locking", "unlocked_levels": unlocked, "locked_levels": locked},
        {"type": "mission_sel_locking", "mission_locked": [ref("group_1_locked"), ref("group_2_locked")],
         "mission_unlocked": [ref("group_1_open"), ref("group_2_open")]},
        {"type": "LevelSelectionScroll", "Scroll_Type": "VERTICAL", "frames": 20, "Com1": ref("level_marker"), "panel": ref("level_list")},
    ]
    return node("level_selection_panel", fill_rect(), comps, kids, id="level_selection_panel", active=False)


def weapon_page(rig, w):
    no = w["no"]
    pid = "weapon_%d" % no
    bars = []
    for i, (stat, cap) in enumerate(STATS):
        bid = "%s_%s" % (pid, stat)
        y = -130 - i * 80
        bars.append(node(stat, rect((0, 1), (40, y), (540, 74), (0, 1)), [
            {"type": "inventory", "inventory_name": stat, "weapon_number": no, "initial_value": 1, "final_value": 5,
             "upgrade_prices": upgrade_prices(no), "upgrade_price_text": ref(bid + "_price"), "upgrade_btn": ref(bid + "_button"),
             "not_enough_coinobj": ref("armoury_not_enough"), "bar_image": ref(bid + "_fill"), "percentage": ref(bid + "_percent")},
        ], [
            node("caption", rect((0, 1), (0, 0), (200, 30), (0, 1)), [text(cap, 20, "MiddleLeft", MUTED, True)]),
            node("percent", rect((0, 1), (210, 0), (80, 30), (0, 1)), [text("20 %", 20, "MiddleRight")], id=bid + "_percent"),
            node("back", rect((0, 0), (0, 8), (290, 20), (0, 0)), [image(TRACK, "Rounded", radius=8)], children=[
                node("fill", fill_rect(), [image(ACCENT, "Rounded", "Horizontal", 0.2, radius=8)], id=bid + "_fill")]),
            node("price", rect((0, 0.5), (310, 0), (100, 50), (0, 0.5)), [text("0", 24, "MiddleRight", bold=True)], id=bid + "_price"),
            node("upgrade", rect((1, 0.5), (0, 0), (120, 60), (1, 0.5)),
                 [button("UPGRADE", bid, "upgrade_pressed", "Action", 20, 14)], id=bid + "_button"),
        ], id=bid))
    unlocked = node("owned", fill_rect(), [
        {"type": "equip_weapon_buttons", "equip_btn_obj": ref(pid + "_equip"), "equiped_btn_obj": ref(pid + "_equipped"),
         "play_button": ref(pid + "_next")}], [
        node("card", rect((0, 0.5), (30, -30), (620, 560), (0, 0.5)), [], bars + [
            node("equip", rect((0, 0), (40, 30), (250, 76), (0, 0)), [button("EQUIP", pid + "_owned", "btn_equip", "Action", 28)], id=pid + "_equip"),
            node("equipped", rect((0, 0), (40, 30), (250, 76), (0, 0)), [panel(RAISED, 20, REWARD)],
                 [label("text", "EQUIPPED", (0.5, 0.5), (0, 0), (240, 60), 26, color=REWARD, bold=True)], id=pid + "_equipped"),
        ]),
        node("next", rect((1, 0), (-40, 30), (260, 90), (1, 0)), [button("NEXT", "Weapon_Selection", "next_pressed", "Action", 36), key("Submit")],
             id=pid + "_next"),
    ], id=pid + "_owned")
    locked = node("locked", fill_rect(), [], [
        node("card", rect((0, 0.5), (30, -30), (620, 560), (0, 0.5)), [], [
            label("lock", "LOCKED", (0, 1), (40, -150), (540, 50), 30, "MiddleLeft", DANGER, True),
            label("how", "Buy it with the coins you earn in missions.", (0, 1), (40, -205), (540, 40), 22, "MiddleLeft", MUTED),
            node("price", rect((0, 1), (40, -270), (220, 80), (0, 1)), [text(str(w["price"]), 56, "MiddleLeft", REWARD, True)], id=pid + "_price"),
            label("coins", "COINS", (0, 1), (270, -270), (120, 80), 24, "MiddleLeft", MUTED),
            node("buy", rect((0, 0), (40, 30), (250, 76), (0, 0)), [button("BUY", "Weapon_Selection", "buy_weapon", "Reward", 30)]),
        ]),
    ], id=pid + "_locked")
    stand = {"name": "stand", "position": [0.78, 1.42, -1.7], "components": [{"type": "rotate", "rotate_along": "y", "speed": 0.6}],
             "children": [dict(showcase_model(rig, w), scale=[1.25, 1.25, 1.25])]}
    page = node("page", fill_rect(), [
        {"type": "guns", "this_weapon_no": no, "locked_obj": ref(pid + "_locked"), "unlocked_obj": ref(pid + "_owned"),
         "price": w["price"], "weapon_title": w["title"], "price_text": ref(pid + "_price")}], [
        node("kind", rect((0, 0.5), (70, 180), (540, 34), (0, 0.5)), [text(w["kind_text"], 22, "MiddleLeft", ACCENT, True)]),
        node("blurb", rect((0, 0.5), (70, 148), (540, 30), (0, 0.5)), [text(w["blurb"], 20, "MiddleLeft", MUTED)]),
        locked, unlocked, stand,
    ], id=pid, active=False)
    page["name"] = pid
    return page


def armoury(rig):
    pages = [weapon_page(rig, w) for w in WEAPONS]
    n = len(WEAPONS)
    dots, dots_on = [], [None]
    for k in range(1, n + 1):
        x = -((n - 1) * 34) / 2 + (k - 1) * 34
        dots.append(node("dot_%d" % k, rect((0.5, 0), (x, 0), (18, 18)), [image("#ffffff50", "Ellipse")], [
            node("on", fill_rect(), [image(ACCENT, "Ellipse")], id="weapon_dot_%d" % k, active=False)]))
        dots_on.append(ref("weapon_dot_%d" % k))
    kids = [
        label("title", "ARMOURY", (0, 1), (40, -28), (400, 60), 44, "MiddleLeft", bold=True),
        coin_display((1, 1), (-30, -28), (1, 1)),
        node("card", rect((0, 0.5), (30, -30), (620, 560), (0, 0.5)), [panel()]),
        node("name", rect((0, 0.5), (70, 224), (540, 50), (0, 0.5)), [text("", 38, "MiddleLeft", bold=True)], id="weapon_name"),
    ] + pages + [
        menu_button("prev", "<", "prev_weapon_btn_click", (0.5, 0), (160, 140), (90, 90), "Secondary", 44, target="Weapon_Selection", id="weapon_prev"),
        menu_button("next_weapon", ">", "next_weapon_btn_click_2", (1, 0), (-80, 140), (90, 90), "Secondary", 44, target="Weapon_Selection", id="weapon_next"),
        node("dots", rect((0.5, 0), (330, 175), (300, 20)), [], dots),
        menu_button("back", "BACK", "back_pressed", (0, 1), (450, -28), (170, 64), "Secondary", 26, keyname="Pause", target="Weapon_Selection"),
        menu_button("store", "STORE", "open_store", (1, 1), (-290, -28), (150, 64), "Secondary", 26, target="Weapon_Selection"),
        modal("not_enough", "armoury_not_enough", "NOT ENOUGH COINS", "You need more coins. Earn coins in missions.",
              [("ok", [button("OK", "armoury_not_enough", "close"), key("Submit")])], (560, 300), DANGER,
              extra=[{"type": "not_enough_notice", "message": ref("armoury_not_enough_note")}], note_id="armoury_not_enough_note"),
    ]
    for k in kids:
        for c in k["components"]:
            if c["type"] == "RectTransform":
                if c["AnchorMin"] == [0, 1]: c["Pivot"] = [0, 1]
                if c["AnchorMin"] == [1, 1]: c["Pivot"] = [1, 1]
                if c["AnchorMin"] == [1, 0]: c["Pivot"] = [1, 0]
                if c["AnchorMin"] == [0, 0.5]: c["Pivot"] = [0, 0.5]
    kids.append(upgrade_tutorial())
    comp = {"type": "weapon_selection", "guns": [None] + [ref("weapon_%d" % w["no"]) for w in WEAPONS], "guns_active": dots_on,
            "loading_panel": ref("loading_panel"), "not_enough_coinobj": ref("armoury_not_enough"),
            "level_sel_panel": ref("level_selection_panel"), "store_panel": ref("menu_store"), "weapon_name_text": ref("weapon_name")}
    return node("Weapon_Selection", fill_rect(), [comp], kids, id="Weapon_Selection", active=False, tag="Weapon_Selection")


def pointing_hand(pos):
    """A hand pointing left at what is beside it: cuff, palm, thumb and the index finger."""
    skin, edge = "#f4efe6", "#2a2f36"

    def part(n, p, sz, c, r):
        return node(n, rect((0.5, 0.5), p, sz), [image(c, "Rounded", radius=r)])
    return node("hand", rect((0, 1), pos, (150, 120), (0.5, 0.5)), [], [
        part("cuff", (52, -6), (26, 64), ACCENT, 6),
        part("palm_edge", (14, -6), (62, 70), edge, 18),
        part("palm", (14, -6), (56, 64), skin, 16),
        part("thumb_edge", (12, 32), (46, 26), edge, 12),
        part("thumb", (12, 32), (40, 20), skin, 10),
        part("finger_edge", (-38, 14), (70, 28), edge, 13),
        part("finger", (-38, 14), (64, 22), skin, 11),
    ])


def upgrade_tutorial():
    """The armoury's upgrade tutorial for a player who failed an early level twice: a free
    damage upgrade, then back to the mission."""
    def hint(name, title, note, extra=(), ok=None):
        kids = [label("title", title, (0, 1), (26, -16), (460, 40), 28, "MiddleLeft", REWARD, True),
                node("note", rect((0, 1), (26, -60), (468 if not ok else 340, 76), (0, 1)), [text(note, 21, "MiddleLeft")])]
        if ok:
            kids.append(node("ok", rect((1, 0), (-22, 22), (120, 64), (1, 0)), [ok]))
        card = node("card", rect((1, 0.5), (-40, 170), (520, 160), (1, 0.5)), [panel(SOLID, 18, REWARD)], kids)
        return node(name, fill_rect(), [], [card] + list(extra), id=name, active=False)
    ok = button("OK", "forced_failed_tut", "finish_tut", "Reward", 26, 14)
    panels = [
        hint("upgrade_tut_free", "FREE UPGRADE",
             "Tough mission? Your next DAMAGE upgrade is on us. Press UPGRADE beside DAMAGE.",
             [pointing_hand((700, -397))]),
        hint("upgrade_tut_done", "DAMAGE UPGRADED",
             "Your gun hits harder now. Press NEXT and take the mission again.", ok=ok),
    ]
    comps = [{"type": "MainMenuForcedTutorial", "panels": [ref(p["id"]) for p in panels]}, {"type": "forced_tut_flow"}]
    return node("forced_failed_tut", fill_rect(), comps, panels, id="forced_failed_tut", tag="forced_failed_tut")


def dialogs():
    want = modal("want_to_rate", "want_to_rate", "DO YOU LIKE KORVANE?", "Tell us before you go.",
                 [("no", [button("NO", MENU_ID, "yes_or_no", "Secondary", 30, 20, 0)]),
                  ("yes", [button("YES", MENU_ID, "yes_or_no", "Reward", 30, 20, 1), key("Submit")])])
    rate = modal("rate_us_panel", "rate_us_panel", "RATE KORVANE", "A rating helps more players find the game.",
                 [("stay", [button("BACK", MENU_ID, "close_dialogs", "Secondary", 28), key("Pause")]),
                  ("rate", [button("RATE", MENU_ID, "rate_us_btn_pressed", "Action", 28)]),
                  ("quit", [button("QUIT", MENU_ID, "quit", "Danger", 28)])], (620, 320))
    return [want, rate]


def loading(panels):
    return loading_screen("loading_panel", [p["id"] for p in panels if p.get("id")])


def backdrop():
    def box(name, pos, scale, color, rot=(0, 0, 0)):
        return {"name": name, "position": list(pos), "rotation": list(rot), "scale": list(scale),
                "components": [{"type": "MeshRenderer", "Shape": "Box", "Color": color}]}
    return [
        {"name": "Look", "template": "scene_look"},
        {"name": "MainCamera", "tag": "MainCamera", "position": [0, 1.6, -4.2], "rotation": [4, 0, 0],
         "components": [{"type": "Camera", "FieldOfView": 50, "Near": 0.05, "Far": 900}, {"type": "play_fx", "click_sound": "click"}, {"type": "AudioPause1"}]},
        {"name": "ground", "scale": [400, 1, 400], "components": [{"type": "MeshRenderer", "Shape": "Plane", "Color": "#b59f78", "Static": True, "CastShadows": False}]},
        {"name": "sandbags", "template": "scenery_sandbags", "position": [1.2, 0, 1.5], "rotation": [0, -10, 0]},
        {"name": "crates", "template": "scenery_crates", "position": [-3.2, 0, 6], "rotation": [0, 25, 0]},
        {"name": "watchtower", "template": "scenery_watchtower", "position": [6, 0, 22], "rotation": [0, -30, 0]},
        {"name": "house", "template": "scenery_house_flat", "position": [-14, 0, 34], "rotation": [0, 15, 0]},
        {"name": "rocks", "template": "scenery_rocks", "position": [12, 0, 40]},
    ]


def wish(panel_node, hide):
    """The promo banner hides (or shows) while this panel is shown."""
    panel_node["components"] = [c for c in panel_node["components"] if c["type"] != "BannerHandlerScript"]
    panel_node["components"].append(promo.banner_wish(hide))
    return panel_node


def build_menu(rig):
    store = store_panel("menu_store", "loading_panel", False)
    main = main_panel()
    coins_button, coins_reward = promo.free_coins()
    main["children"] += [promo.menu_promo_slot(), coins_button]
    panels = [wish(language_panel(), True), wish(main, True), wish(settings_panel(), False), wish(level_panel(), False), header_panel(),
              wish(armoury(rig), True), wish(store, True)] + dialogs() + [coins_reward]
    panels = panels + [loading(panels)]
    # Panels pop and slide in: the title of the main panel, the dialogs and notices.
    by_name = {p["name"]: p for p in panels}
    slide(child(main, "title"))
    slide(child(main, "subtitle"), speed=2.0)
    pop(child(by_name["languages_panel"], "card"), "languages")
    for p in panels:
        if p["name"] in ("want_to_rate", "rate_us_panel"):
            pop(child(p, "card"), p["id"], ("note",))
    pop(find(find(by_name["Weapon_Selection"], "not_enough"), "card"), "armoury_not_enough", ("note",))
    pop(find(find(store, "not_enough"), "card"), "menu_store_not_enough", ("note",))
    comp = {"type": "main_menu_1", "languages_panel": ref("languages_panel"), "level_selection_panel": ref("level_selection_panel"),
            "setting_menu_panel": ref("setting_menu_panel"), "main_menu_panel": ref("main_menu_panel"),
            "Weapon_Selection": ref("Weapon_Selection"), "rate_us_panel": ref("rate_us_panel"), "header_panel": ref("header_panel"),
            "store_panel": ref("menu_store"), "want_to_rate": ref("want_to_rate"), "loading_panel": ref("loading_panel")}
    menu = {"name": "Menu", "id": MENU_ID, "components": [comp],
            "children": [{"name": "canvas", "components": [{"type": "Canvas", "MirrorRightToLeft": True}], "children": panels}]}
    links = {"name": "links", "components": [{"type": "links", "android_app_link": "https://example.com/korvane",
                                                "android_more_games": "https://example.com/korvane/more-games"}]}
    scene = {"objects": [{"name": "main_menu", "children": backdrop() + [menu, links, promo.banner(), promo.house_adverts()]}, LANGUAGE_MANAGER]}
    save(MENU, scene)
    save("content/templates/house_video.json", promo.video_template())


if __name__ == "__main__":
    rig = build_rig()
    build_mission(rig)
    build_menu(rig)
    preload = preload_scene()
    # The first scene of a run makes the language manager, so the preload reads in the player's language.
    preload["objects"].append(LANGUAGE_MANAGER)
    save(PRELOAD, preload)
    print("wrote", RIG, MISSION, MENU, PRELOAD)

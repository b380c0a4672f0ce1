"""The loading screen shown between scenes and the preload scene (content/scenes/preload.json)."""
from ui import *  # noqa: F403

PRELOAD = "content/scenes/preload.json"


def bar(fill_id, y, width=720):
    """A rounded track with an amber fill that grows from the left."""
    return node("bar", rect((0.5, 0.5), (0, y), (width, 22)), [image(TRACK, "Rounded", radius=11)], [
        node("fill", fill_rect(), [image(ACCENT, "Rounded", "Horizontal", 0.0, radius=11)], id=fill_id)])


def loading_screen(sid, hide=()):
    """Full-screen: LOADING with its ellipsis, a bar and the percentage under it; it hides the
    panels listed in hide (object ids) while it shows, so no key reaches a button behind it."""
    kids = [
        label("title", "LOADING", (0.5, 0.5), (-40, 70), (320, 80), 48, "MiddleRight", bold=True),
        node("ellipsis", rect((0.5, 0.5), (180, 70), (120, 80)), [text(" ...", 48, "MiddleLeft", bold=True)], id=sid + "_ellipsis"),
        bar(sid + "_bar", -10),
        node("percentage", rect((0.5, 0.5), (0, -70), (300, 60)), [text("0%", 32, color=MUTED, bold=True)], id=sid + "_percentage"),
    ]
    comp = {"type": "loading_text", "loading_string": ref(sid + "_ellipsis"), "percentage_loaded": ref(sid + "_percentage"),
            "loading_bar": ref(sid + "_bar"), "done_text": "DONE", "objs": [ref(h) for h in hide]}
    return node("loading", fill_rect(), [panel("#0b0e12f2", 0), comp], kids, id=sid, active=False)


def preload_scene():
    consent = modal("consent", "consent_dialog", "ADVERTISING",
                    "Korvane shows adverts for its own games and partners. May adverts be chosen for you? "
                    "You can answer either way; the game is the same.",
                    # Both answers look alike and neither sits on a key: the choice is the player's.
                    [("decline", [button("NO, THANKS", "preload", "yes_consent", "Secondary", 26, 20, 0)]),
                     ("agree", [button("I AGREE", "preload", "yes_consent", "Secondary", 26, 20, 1)])],
                    (720, 360))
    # Opaque: the title under the card must not show through the question.
    for c in consent["children"][0]["components"]:
        if c["type"] == "Panel":
            c["Color"] = "#10141a"
    panel_kids = [bar("preload_bar", -150, 640),
                  label("note", "Preparing the field", (0.5, 0.5), (0, -200), (640, 40), 24, color=MUTED)]
    loading_panel = node("loading_panel", fill_rect(), [
        {"type": "fake_loading", "timeToLoad": 5, "buttonToLoad": ref("preload_bar"), "preloadingscene_script": ref("preload")}],
        panel_kids, id="loading_panel", active=False)
    canvas = node("canvas", None, [{"type": "Canvas"}], [
        node("backdrop", fill_rect(), [panel("#0b0e12", 0)]),
        label("title", "KORVANE", (0.5, 0.5), (0, 90), (900, 140), 112, bold=True),
        label("subtitle", "SCOPE OPERATIONS", (0.5, 0.5), (0, -4), (700, 44), 30, color=ACCENT, bold=True),
        loading_panel,
        node("load_failed", rect((0.5, 0.5), (0, -170), (900, 90)),
             [text("The menu could not be loaded. The log in the game's data folder says why.", 26, color=DANGER, bold=True)],
             id="load_failed", active=False),
        consent,
    ])
    root = {"name": "preload", "id": "preload", "components": [
        {"type": "preloadingscene", "can_show_direct_rate_us": False, "can_ignour_country": False, "doNotIncreaseCoins": True,
         "doNotAlterDateChecker": False, "loading_panel": ref("loading_panel"), "dialog": ref("consent_dialog"),
         "date_checker": ref("date_checker"), "default_coins": 10, "load_failed": ref("load_failed")}],
        "children": [
            {"name": "MainCamera", "tag": "MainCamera", "components": [{"type": "Camera"}, {"type": "play_fx", "click_sound": "click"}]},
            {"name": "date_checker", "id": "date_checker", "components": [{"type": "read_date"}]},
            canvas,
        ]}
    return {"objects": [root]}


EFFECTS = ("popup_scaling", "popup_scaling_disable", "curve_move_disable", "curve_fadeout", "curve_fadeout_image")


def pop(card, prefix, follow=(), speed=3.0, initial=0.6, kind="popup_scaling"):
    """The card pops in each time it is shown; the children named in follow (its buttons) come
    once the pop has finished, found by ids made from prefix. Safe to run again on a card that has one."""
    refs = []
    for c in card.get("children", []):
        if c["name"] in follow:
            c.setdefault("id", prefix + "_" + c["name"])
            refs.append(ref(c["id"]))
    card["components"] = [c for c in card["components"] if c["type"] not in EFFECTS]
    card["components"].append({"type": kind, "speed": speed, "initial_scale_factor": initial, "final_scale_factor": 1.0,
                               "curve": [0.0, 0.35, 0.7, 1.0], "next_obj": refs})


def slide(o, distance=(-260, 0, 0), speed=2.5):
    """The object slides in from distance each time it is shown."""
    o["components"] = [c for c in o["components"] if c["type"] not in EFFECTS]
    o["components"].append({"type": "curve_move_disable", "speed": speed, "quickSlideDistance": list(distance),
                            "curve": [0.0, 0.4, 0.75, 1.0]})

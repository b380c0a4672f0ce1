"""The promo placements of the menu and mission scenes, and the house rewarded video's panel."""
from ui import *  # noqa: F403

# This game's own promo: what the placements show when nothing was downloaded.
GAME_PAGE = "https://example.com/korvane"
APP_ID = "com.korvane.scope"
OWN_NAMES = ["KORVANE", "OPERATION QUAYSIDE", "OPERATION HILLTOP", "OPERATION IRON ROAD", "OPERATION NIGHT TIDE"]
OWN_LINES = ["Scope operations", "Hold the harbour post", "Bring down the gunships", "Stop the convoy", "Clear the shore by night"]
OLIVE = "#26332a"


def reticle(name, size, ring=ACCENT, bg=OLIVE, radius=None):
    """The house art: a scope reticle on an olive tile, drawn from shapes."""
    s = size
    kids = [
        node("ring", rect((0.5, 0.5), (0, 0), (s * 0.72, s * 0.72)), [dict(image(ring, "Ring"), RingThickness=0.14)]),
        node("h", rect((0.5, 0.5), (0, 0), (s * 0.86, max(2, s * 0.025))), [image(ring)]),
        node("v", rect((0.5, 0.5), (0, 0), (max(2, s * 0.025), s * 0.86)), [image(ring)]),
        node("dot", rect((0.5, 0.5), (0, 0), (s * 0.09, s * 0.09)), [image(DANGER, "Ellipse")]),
    ]
    return node(name, fill_rect(), [image(bg, "Rounded", radius=radius if radius is not None else s * 0.16)], kids)


def picture(name, id=None):
    """A picture element over the house art; the placements switch it off when they have no picture."""
    return node(name, fill_rect(), [{"type": "Image", "Color": "#ffffff", "RaycastTarget": False}], id=id)


def ad_badge(anchor, pos, pivot):
    return node("ad", rect(anchor, pos, (84, 24), pivot), [panel("#ffffff26", 6)],
                [node("text", fill_rect(), [text("AD", 14, color=MUTED, bold=True, shadow=False)])])


def own_lists():
    return ([None] * 6, [""] + OWN_NAMES, [""] + [GAME_PAGE] * 5)


# ---- main menu: the featured-game slot, one card each time it is shown ----

def icon_card():
    images, names, links = own_lists()
    kids = [
        label("caption", "FEATURED GAME", (0, 1), (16, -14), (160, 28), 16, "MiddleLeft", MUTED, True),
        ad_badge((1, 1), (-12, -16), (1, 1)),
        node("frame", rect((0.5, 1), (0, -52), (150, 150), (0.5, 1)), [], [reticle("art", 150), picture("icon", "promo_icon_picture")]),
        node("name", rect((0.5, 1), (0, -208), (244, 52), (0.5, 1)), [text("", 22, bold=True)], id="promo_icon_name"),
        node("get", rect((0.5, 0), (0, 16), (200, 58), (0.5, 0)), [button("GET IT", "promo_icon_card", "open_link", "Action", 24, 16)]),
    ]
    comp = {"type": "native_icon_ad", "icon": ref("promo_icon_picture"), "game_name": ref("promo_icon_name"),
            "game_images": images, "game_names": names, "games_links": links}
    return node("icon_card", fill_rect(), [panel(SOLID, 22, "#f2a93b55"), comp], kids, id="promo_icon_card", active=False)


def static_card():
    kids = [
        label("caption", "FROM THE MAKER", (0, 1), (16, -14), (160, 28), 16, "MiddleLeft", MUTED, True),
        ad_badge((1, 1), (-12, -16), (1, 1)),
        node("frame", rect((0.5, 1), (0, -52), (150, 150), (0.5, 1)), [],
             [reticle("art", 150, REWARD, "#1d2a33"), node("icon", fill_rect(), [{"type": "Image", "Color": "#ffffff", "RaycastTarget": False}], id="promo_static_picture")]),
        node("name", rect((0.5, 1), (0, -208), (244, 52), (0.5, 1)), [text("", 22, bold=True)], id="promo_static_name"),
        node("get", rect((0.5, 0), (0, 16), (200, 58), (0.5, 0)), [button("GET IT", "promo_static_card", "open_link", "Action", 24, 16)]),
    ]
    comps = [panel(SOLID, 22, "#5cc25a55"),
             {"type": "custom_ad_static", "icon": ref("promo_static_picture"), "game_name": ref("promo_static_name"),
              "game_images": [None, None, None], "game_names": OWN_LINES[:3], "games_links": [APP_ID] * 3}]
    return node("static_card", fill_rect(), comps, kids, id="promo_static_card", active=False)


def new_games_card():
    kids = [
        label("caption", "TOP NEW GAMES", (0, 1), (16, -14), (160, 28), 16, "MiddleLeft", MUTED, True),
        ad_badge((1, 1), (-12, -16), (1, 1)),
        node("frame", rect((0.5, 1), (0, -52), (150, 150), (0.5, 1)), [], [reticle("art", 150, "#ffffff", "#3a2a1c")]),
        node("name", rect((0.5, 1), (0, -208), (244, 52), (0.5, 1)), [text("New from the maker", 22, bold=True)]),
        node("see", rect((0.5, 0), (0, 16), (200, 58), (0.5, 0)), [button("SEE ONE", "promo_new_card", "open_top_new_game", "Action", 24, 16)]),
    ]
    return node("new_card", fill_rect(), [panel(SOLID, 22, "#ffffff40"), {"type": "Top_new_games"}], kids, id="promo_new_card", active=False)


def menu_promo_slot():
    # Three cards: each menu visit steps the shared turn twice, so two would always show the same
    # one; the icon card is second, so it is the one a first visit shows.
    turn = node("turn", fill_rect(), [{"type": "more_games", "games_panels": [ref("promo_new_card"), ref("promo_icon_card"), ref("promo_static_card")]}],
                [icon_card(), static_card(), new_games_card()])
    return node("promo_slot", rect((1, 0.5), (-30, 10), (270, 340), (1, 0.5)), [{"type": "can_enable"}], [turn])


def free_coins():
    reward = modal("video_reward", "video_reward", "REWARD EARNED", None,
                   [("ok", [button("COLLECT", "free_coins", "panel_close_button", "Reward", 30), key("Submit")])], (520, 320), REWARD)
    card = reward["children"][0]
    card["children"].insert(1, node("coins", rect((0.5, 0.5), (-40, 20), (200, 90)), [text("0", 72, "MiddleRight", REWARD, True)], id="video_reward_coins"))
    card["children"].insert(2, label("caption", "COINS", (0.5, 0.5), (142, 14), (140, 60), 30, "MiddleLeft", MUTED, True))
    button_node = node("free_coins", rect((1, 1), (-30, -104), (240, 60), (1, 1)), [
        button("FREE COINS", "free_coins", "double_coins_pressed", "Reward", 24, 16),
        {"type": "reward_video_interface", "is_any_panel_to_enable": True, "random_coins_or_not": True,
         "random_range_start": 10, "random_range_end": 51, "panel_to_enable_for_reward": ref("video_reward"),
         "coins_text": ref("video_reward_coins")}], id="free_coins")
    return button_node, reward


# ---- the banner and the full-screen promo ----

def banner():
    images, names, links = own_lists()
    bar = node("banner", rect((0.5, 0), (0, 10), (780, 86), (0.5, 0)), [panel(SOLID, 18, "#f2a93b66")], [
        node("frame", rect((0, 0.5), (12, 0), (64, 64), (0, 0.5)), [], [reticle("art", 64), picture("icon", "promo_banner_picture")]),
        node("name", rect((0, 0.5), (92, 12), (400, 34), (0, 0.5)), [text("", 24, "MiddleLeft", bold=True, shadow=False)], id="promo_banner_name"),
        node("line", rect((0, 0.5), (92, -18), (400, 26), (0, 0.5)), [text("Free to play - tap to get it", 18, "MiddleLeft", MUTED, shadow=False)]),
        ad_badge((1, 0.5), (-278, 0), (1, 0.5)),
        node("get", rect((1, 0.5), (-76, 0), (190, 58), (1, 0.5)), [button("PLAY FREE", "promo_banner", "open_link", "Action", 24, 16)]),
        node("close", rect((1, 0.5), (-14, 0), (50, 50), (1, 0.5)), [button("\u2715", "promo_banner", "close_btn_banner", "Secondary", 22, 25)]),
    ], id="promo_banner_bar")
    comp = {"type": "custom_banner_timer", "banner_obj": ref("promo_banner_bar"), "icon": ref("promo_banner_picture"),
            "game_name": ref("promo_banner_name"), "game_images": images, "game_names": names, "games_links": links}
    return node("promo_banner", None, [{"type": "Canvas", "SortOrder": 800}, comp], [bar], id="promo_banner")


def interstitial():
    art = node("house_art", fill_rect(), [panel("#0d1116", 0)], [
        node("glow", rect((1, 0.5), (-120, 10), (620, 620), (1, 0.5)), [image("#f2a93b14", "Ellipse")]),
        node("scope", rect((1, 0.5), (-190, 10), (480, 480), (1, 0.5)), [], [reticle("art", 480, ACCENT, "#00000000")]),
        label("kicker", "TAKE THE SHOT", (0, 0.5), (90, 190), (640, 40), 26, "MiddleLeft", ACCENT, True),
        label("title", "KORVANE", (0, 0.5), (84, 100), (700, 140), 128, "MiddleLeft", bold=True),
        label("subtitle", "SCOPE OPERATIONS", (0, 0.5), (92, 10), (640, 50), 36, "MiddleLeft", MUTED, True),
        label("line1", "Operations from the quay to the ridge.", (0, 0.5), (92, -70), (640, 36), 26, "MiddleLeft"),
        label("line2", "Gunships, convoys and towers to bring down.", (0, 0.5), (92, -110), (640, 36), 26, "MiddleLeft"),
        label("line3", "Upgrade your rifle with the coins you earn.", (0, 0.5), (92, -150), (640, 36), 26, "MiddleLeft"),
    ], id="promo_house_art")
    for k in art["children"]:
        for c in k["components"]:
            if c["type"] == "RectTransform" and c["AnchorMin"] == [0, 0.5]:
                c["Pivot"] = [0, 0.5]
    timer = node("countdown", rect((1, 1), (-24, -24), (64, 64), (1, 1)), [
        panel("#10141af5", 32),
        {"type": "Image", "Color": ACCENT, "Shape": "Ring", "RingThickness": 0.16, "FillMethod": "Radial360", "FillOrigin": 2, "FillAmount": 1},
        {"type": "Button", "Label": "", "Style": "Custom", "NormalColor": "#00000000", "HoverColor": "#00000000", "PressedColor": "#00000000", "DisabledColor": "#00000000"},
        {"type": "timer_counter", "total_time": 5, "counter_text": ref("promo_countdown_text")},
    ], [node("seconds", fill_rect(), [text("5", 28, bold=True, shadow=False)], id="promo_countdown_text")], id="promo_countdown", active=False)
    bg = node("inst_bg", fill_rect(), [{"type": "Image", "Color": "#ffffff"}], [
        art,
        ad_badge((0, 1), (24, -24), (0, 1)),
        node("close", rect((1, 1), (-24, -24), (64, 64), (1, 1)), [button("\u2715", "promo_interstitial", "close_btn", "Secondary", 28, 32)]),
        timer,
        node("privacy", rect((0, 0), (24, 24), (160, 48), (0, 0)), [button("PRIVACY", "promo_interstitial", "open_privacy", "Secondary", 18, 14)]),
        node("play", rect((1, 0), (-40, 40), (320, 96), (1, 0)), [button("PLAY NOW", "promo_interstitial", "open_game", "Action", 36, 20)]),
    ], id="promo_inst_bg", active=False)
    comp = {"type": "Custom_Interstitial", "TimerImageObj": ref("promo_countdown"), "inst_bg": ref("promo_inst_bg"),
            "fallback_art": ref("promo_house_art"), "inst_images": [None] * 5, "links": [GAME_PAGE] + [""] * 4}
    return node("promo_interstitial", None, [{"type": "Canvas", "SortOrder": 900}, comp], [bg], id="promo_interstitial")


def house_adverts():
    return {"name": "house_adverts", "components": [{"type": "house_adverts", "video_template": {"template": "house_video"},
                                                      "game_images": [None] * 5, "game_names": OWN_NAMES, "app_id": APP_ID}]}


def banner_wish(hide):
    return {"type": "BannerHandlerScript", "hideOnThisPanel": hide, "banner_script": ref("promo_banner")}


def video_template():
    """content/templates/house_video.json: the house rewarded video's panel."""
    card = node("card", rect((0.5, 0.5), (0, 0), (680, 460)), [panel(SOLID, 24, "#f2a93b55")], [
        label("title", "SPONSORED VIDEO", (0.5, 1), (0, -30), (600, 50), 36, bold=True),
        label("note", "Watch to the end to earn the reward", (0.5, 1), (0, -80), (600, 34), 22, color=MUTED),
        node("frame", rect((0.5, 0.5), (-150, -10), (180, 180)), [], [
            reticle("art", 180), node("picture", fill_rect(), [{"type": "Image", "Color": "#00000000", "RaycastTarget": False}])]),
        node("name", rect((0.5, 0.5), (110, 60), (300, 70)), [text("KORVANE", 28, color=ACCENT, bold=True)]),
        node("ring", rect((0.5, 0.5), (110, -40), (120, 120)),
             [{"type": "Image", "Color": REWARD, "Shape": "Ring", "RingThickness": 0.18, "FillMethod": "Radial360", "FillOrigin": 2, "RaycastTarget": False}],
             [node("seconds", fill_rect(), [text("5", 48, bold=True, shadow=False)])]),
        node("close", rect((0.5, 0), (0, 28), (260, 70), (0.5, 0)), [button("CLOSE", None, None, "Secondary", 28)]),
    ])
    return {"name": "house_video", "components": [{"type": "Canvas", "SortOrder": 1000}],
            "children": [node("shade", fill_rect(), [panel("#05070ae8", 0)]), card]}

"""Small builders for interface objects in the content format (RectTransform + UI components)."""

PANEL = "#10141acc"
RAISED = "#1c232ce0"
# Cards over other menus: the panel colour, nearly opaque, so the screen below does not show through.
SOLID = "#10141af5"
SHADE = "#000000a0"
MUTED = "#b4bcc6"
ACCENT = "#f2a93b"
DANGER = "#e0413a"
REWARD = "#5cc25a"
TRACK = "#ffffff30"


def rect(anchor=(0.5, 0.5), pos=(0, 0), size=(100, 100), pivot=None, amax=None):
    amin = list(anchor)
    return {"type": "RectTransform", "AnchorMin": amin, "AnchorMax": list(amax or anchor),
            "Pivot": list(pivot or anchor), "AnchoredPosition": list(pos), "Size": list(size)}


def fill_rect():
    return {"type": "RectTransform", "AnchorMin": [0, 0], "AnchorMax": [1, 1], "Pivot": [0.5, 0.5],
            "AnchoredPosition": [0, 0], "Size": [0, 0]}


def node(name, rt, comps=(), children=(), id=None, active=True, tag=None):
    o = {"name": name}
    if id:
        o["id"] = id
    if tag:
        o["tag"] = tag
    if not active:
        o["active"] = False
    o["components"] = ([rt] if rt else []) + list(comps)
    if children:
        o["children"] = list(children)
    return o


def panel(color=PANEL, radius=22, border=None):
    p = {"type": "Panel", "Color": color, "CornerRadius": radius}
    if border:
        p["BorderColor"] = border
        p["BorderWidth"] = 2
    return p


def text(value, size=28, align="MiddleCenter", color=None, bold=False, shadow=None, rtl=False):
    t = {"type": "Text", "Value": value, "FontSize": size, "Alignment": align}
    if color:
        t["Color"] = color
    if bold:
        t["Bold"] = True
    if shadow is not None:
        t["Shadow"] = shadow
    if rtl:
        t["RightToLeft"] = True
    return t


def button(label, target=None, message=None, style="Action", size=30, radius=20, arg=None, kind=None, rtl=False):
    b = {"type": "Button", "Label": label, "FontSize": size, "Style": style, "CornerRadius": radius}
    if rtl:
        b["LabelRightToLeft"] = True
    if target:
        b["ClickTarget"] = {"ref": target}
        b["ClickMessage"] = message
        if arg is not None:
            b["ClickArgumentKind"] = kind or "Int"
            b["ClickArgument"] = str(arg)
    return b


def image(color, shape="Rectangle", fill=None, amount=1.0, radius=None, origin=None):
    i = {"type": "Image", "Color": color, "Shape": shape, "RaycastTarget": False}
    if fill:
        i["FillMethod"] = fill
        i["FillAmount"] = amount
    if origin is not None:
        i["FillOrigin"] = origin
    if radius is not None:
        i["CornerRadius"] = radius
    return i


def key(name):
    return {"type": "key_shortcut", "button_name": name}


def ref(id):
    return {"ref": id}


def label(name, value, anchor, pos, size, fs=24, align="MiddleCenter", color=None, bold=False, id=None, extra=()):
    return node(name, rect(anchor, pos, size), [text(value, fs, align, color, bold)] + list(extra), id=id)


def modal(name, id, title, note, buttons, size=(560, 320), title_color=None, active=False, extra=(), note_id=None, solid=True):
    """A full-screen shade with a centred card: title, note and a row of buttons at the bottom."""
    kids = [label("title", title, (0.5, 1), (0, -34), (size[0] - 60, 56), 38, color=title_color, bold=True)]
    if note is not None:
        kids.append(node("note", rect((0.5, 1), (0, -100), (size[0] - 60, 70)), [text(note, 22, color=MUTED)], id=note_id))
    n = len(buttons)
    w = 220 if n <= 2 else 170
    gap = 24
    total = n * w + (n - 1) * gap
    for i, (bname, comps) in enumerate(buttons):
        x = -total / 2 + w / 2 + i * (w + gap)
        kids.append(node(bname, rect((0.5, 0), (x, 30), (w, 78), (0.5, 0)), comps))
    card = node("card", rect((0.5, 0.5), (0, 0), size), [panel(SOLID if solid else PANEL)], kids)
    return node(name, fill_rect(), [panel(SHADE, 0)] + list(extra), [card], id=id, active=active)

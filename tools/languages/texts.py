"""The texts a player can see, gathered from content: the keys every language file lists."""
import glob
import json
import os
import re

# (component type, field) pairs whose strings are shown on screen.
VISIBLE = {("Text", "Value"), ("Button", "Label"), ("TextCycler", "Values"), ("guns", "weapon_title"),
           ("level_briefing", "operation"), ("level_briefing", "task"), ("respwan_price_button", "label"),
           ("loading_text", "done_text")}

# Texts the game's code writes into labels (numbers stand as {0}).
CODE_TEXTS = ["ON", "OFF", "UPGRADED", "LEVEL {0}", "RATE US", "MORE GAMES",
              "You need {0} more coin. Earn coins in missions.", "You need {0} more coins. Earn coins in missions."]


def template(s):
    """Each run of digits as {0}, {1}, ... in order, as the interface looks texts up."""
    n = [0]

    def sub(_):
        r = "{%d}" % n[0]
        n[0] += 1
        return r
    return re.sub(r"[0-9]+", sub, s)


def shown(s):
    """A text worth translating: it has letters and is not already in a right-to-left script."""
    return any(c.isalpha() for c in s) and not any("\u0590" <= c <= "\u08ff" for c in s)


def walk(o, out):
    if isinstance(o, dict):
        t = o.get("type")
        if t is not None and o.get("Translate", True) is not False:
            for k, v in o.items():
                if (t, k) in VISIBLE:
                    for x in (v if isinstance(v, list) else [v]):
                        if isinstance(x, str) and shown(x):
                            out.add(template(x))
        for v in o.values():
            walk(v, out)
    elif isinstance(o, list):
        for v in o:
            walk(v, out)


def keys(content="content"):
    out = set(CODE_TEXTS)
    for f in sorted(glob.glob(os.path.join(content, "**", "*.json"), recursive=True)):
        with open(f, encoding="utf-8-sig") as h:
            raw = h.read()
        # Content may carry whole-line // comments.
        raw = re.sub(r"(?m)^\s*//.*$", "", raw)
        walk(json.loads(raw), out)
    return sorted(out)


if __name__ == "__main__":
    for k in keys():
        print(json.dumps(k, ensure_ascii=False))

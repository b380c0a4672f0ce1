#!/usr/bin/env python3
"""
Writes the language files under content/languages/ (one XML document per language: a root
<Language ID="number" LANG="name"> with one <text key="English">translation</text> per text the
player can see). Run from the repository root: python3 tools/languages/build_languages.py
The keys come from content (tools/languages/texts.py); a key without a translation in
tools/languages/translations.py stops the run and is named, so nothing ships half translated.
"""
import os
import sys
from xml.sax.saxutils import escape, quoteattr

sys.path.insert(0, os.path.dirname(__file__))
from texts import keys  # noqa: E402
from translations import LANGS, T  # noqa: E402

# number, file, the language's own name, column in the table (None: English as written)
LANGUAGES = [(1, "english", "English", None), (2, "french", "Français", "fr"), (3, "spanish", "Español", "es"),
             (4, "german", "Deutsch", "de"), (5, "arabic", "العربية", "ar"), (6, "russian", "Русский", "ru"),
             (7, "turkish", "Türkçe", "tr")]


def main():
    ks = keys()
    missing = [k for k in ks if k not in T]
    if missing:
        print("no translations for:", *missing, sep="\n  ", file=sys.stderr)
        sys.exit(1)
    for number, file, name, col in LANGUAGES:
        lines = ['<?xml version="1.0" encoding="utf-8"?>', "<Language ID=%s LANG=%s>" % (quoteattr(str(number)), quoteattr(name))]
        for k in ks:
            t = k if col is None else T[k][LANGS.index(col)]
            # Line breaks stay line breaks: as character references they survive any editor.
            lines.append("  <text key=%s>%s</text>" % (quoteattr(k).replace("\n", "&#10;"), escape(t).replace("\n", "&#10;")))
        lines.append("</Language>")
        with open(os.path.join("content", "languages", file + ".xml"), "w", encoding="utf-8") as f:
            f.write("\n".join(lines) + "\n")
    print("wrote", len(LANGUAGES), "language files with", len(ks), "texts each")


if __name__ == "__main__":
    main()

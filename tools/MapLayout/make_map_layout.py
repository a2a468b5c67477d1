# Writes assets/UI/MapMenu.json: one entry per world of the world table.
import json
import os
root = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', '..') + '/'
table = json.load(open(root + 'assets/CheckPoint/CheckPointData.json'))
names = table['Names']
count = len(names)
STEP, TOP, CARD_H = 280, 30, 250
dark = [0.23, 0.20, 0.33]
muted = [0.42, 0.38, 0.52]

def world(n):
    p = 'List/Content/World%d' % n
    return {
        "name": "World%d" % n,
        "rect": {"anchorMin": [0.5, 1], "anchorMax": [0.5, 1], "pivot": [0.5, 1],
                 "position": [0, -(TOP + (n - 1) * STEP)], "size": [900, CARD_H]},
        "image": {"sprite": "Sprites/ui/panel", "type": "Sliced", "border": [72, 72, 72, 72]},
        "button": {},
        "children": [
            {"name": "Open", "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "position": [150, 0], "size": [200, 200]},
             "image": {"sprite": "Sprites/ui/world_%d" % ((n - 1) % 10 + 1), "raycastTarget": False}},
            {"name": "Lock", "active": False, "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "position": [150, 0], "size": [200, 200]},
             "image": {"sprite": "Sprites/ui/world_locked", "raycastTarget": False}},
            {"name": "Number", "rect": {"anchorMin": [0, 0.5], "anchorMax": [1, 0.5], "pivot": [0, 0.5], "position": [280, 62], "size": [-320, 56]},
             "text": {"value": "World %d" % n, "size": 40, "color": muted, "alignment": "MiddleLeft", "wrap": False}},
            {"name": "Name", "rect": {"anchorMin": [0, 0.5], "anchorMax": [1, 0.5], "pivot": [0, 0.5], "position": [280, 4], "size": [-320, 72]},
             "text": {"value": names[n - 1], "size": 56, "color": dark, "bold": True, "alignment": "MiddleLeft", "wrap": False}},
            {"name": "Stars", "active": False, "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "pivot": [0, 0.5], "position": [280, -62], "size": [300, 64]},
             "children": [
                 {"name": "Icon", "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "position": [28, 0], "size": [60, 60]},
                  "image": {"sprite": "Sprites/ui/star_full", "raycastTarget": False}},
                 {"name": "Label", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "pivot": [0, 0.5], "position": [70, 0], "size": [-70, 0]},
                  "text": {"value": "0/0", "size": 44, "color": dark, "bold": True, "alignment": "MiddleLeft", "wrap": False}}
             ]},
            {"name": "Flag", "active": False, "rect": {"anchorMin": [1, 1], "anchorMax": [1, 1], "position": [-80, -70], "size": [110, 110]},
             "image": {"sprite": "Sprites/ui/flag", "raycastTarget": False}}
        ]
    }

paths = ['List/Content/World%d' % n for n in range(1, count + 1)]
layout = {
    "menu": "Threefold.MapMenu",
    "values": {"_UILayer": "Menu", "_Unique": True},
    "fields": {
        "Back": "Top/Back",
        "Skin": "Top/Skin",
        "currentWorld": "Bottom/Continue",
        "Process": "Info/Position/Label",
        "AllStar": "Info/AllStars/Label",
        "Scroll": "List",
        "BG": [p + '/Open' for p in paths],
        "Locks": [p + '/Lock' for p in paths],
        "Stars": [p + '/Stars' for p in paths],
        "Flags": [p + '/Flag' for p in paths],
        "Buttons": paths,
    },
    "buttons": [{"button": p, "method": "GotoActionPhase", "arg": n} for n, p in enumerate(paths, 1)],
    "root": {
        "stretch": True,
        "image": {"sprite": "Sprites/ui/white", "color": [0.08, 0.10, 0.22, 0.45]},
        "children": [
            {"name": "Top", "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "size": [0, 240]},
             "children": [
                 {"name": "Back", "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "position": [135, 0], "size": [150, 150]},
                  "image": {"sprite": "Sprites/ui/button_round_blue"}, "button": {},
                  "children": [{"name": "Icon", "rect": {"size": [96, 96]}, "image": {"sprite": "Sprites/ui/back", "raycastTarget": False}}]},
                 {"name": "Title", "rect": {"size": [560, 150], "position": [0, 0]},
                  "image": {"sprite": "Sprites/ui/ribbon", "type": "Sliced", "border": [150, 60, 150, 60], "raycastTarget": False},
                  "children": [{"name": "Label", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "position": [0, 8], "size": [-240, -30]},
                                "text": {"value": "World Map", "size": 64, "color": "#FFFFFF", "bold": True, "wrap": False}}]},
                 {"name": "Skin", "rect": {"anchorMin": [1, 0.5], "anchorMax": [1, 0.5], "position": [-135, 0], "size": [150, 150]},
                  "image": {"sprite": "Sprites/ui/button_round_orange"}, "button": {},
                  "children": [{"name": "Icon", "rect": {"size": [96, 96]}, "image": {"sprite": "Sprites/ui/skin", "raycastTarget": False}}]}
             ]},
            {"name": "Info", "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "position": [0, -250], "size": [-120, 110]},
             "children": [
                 {"name": "Position", "rect": {"anchorMin": [0, 0], "anchorMax": [0.58, 1], "pivot": [0, 0.5], "size": [-20, 0]},
                  "image": {"sprite": "Sprites/ui/pill", "type": "Sliced", "border": [44, 40, 44, 40], "raycastTarget": False},
                  "children": [
                      {"name": "Icon", "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "position": [60, 4], "size": [80, 80]},
                       "image": {"sprite": "Sprites/ui/flag", "raycastTarget": False}},
                      {"name": "Label", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "position": [50, 0], "size": [-130, 0]},
                       "text": {"value": "1 - 1", "size": 48, "color": "#FFFFFF", "bold": True, "wrap": False}}
                  ]},
                 {"name": "AllStars", "rect": {"anchorMin": [0.58, 0], "anchorMax": [1, 1], "pivot": [1, 0.5], "size": [-20, 0]},
                  "image": {"sprite": "Sprites/ui/pill", "type": "Sliced", "border": [44, 40, 44, 40], "raycastTarget": False},
                  "children": [
                      {"name": "Icon", "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "position": [60, 0], "size": [80, 80]},
                       "image": {"sprite": "Sprites/ui/star_full", "raycastTarget": False}},
                      {"name": "Label", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "position": [50, 0], "size": [-130, 0]},
                       "text": {"value": "0", "size": 48, "color": "#FFFFFF", "bold": True, "wrap": False}}
                  ]}
             ]},
            {"name": "List", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "position": [0, 0], "size": [-80, -780]},
             "image": {"sprite": "Sprites/ui/white", "color": [0, 0, 0, 0.18]},
             "scroll": {"content": "List/Content", "vertical": True, "sensitivity": 140},
             "children": [
                 {"name": "Content", "rect": {"anchorMin": [0, 1], "anchorMax": [1, 1], "pivot": [0.5, 1], "position": [0, 0],
                                              "size": [0, 2 * TOP + count * STEP - (STEP - CARD_H)]},
                  "children": [world(n) for n in range(1, count + 1)]}
             ]},
            {"name": "Bottom", "rect": {"anchorMin": [0.5, 0], "anchorMax": [0.5, 0], "pivot": [0.5, 0], "position": [0, 200], "size": [600, 150]},
             "children": [
                 {"name": "Continue", "stretch": True,
                  "image": {"sprite": "Sprites/ui/button_green", "type": "Sliced", "border": [64, 56, 64, 72]}, "button": {},
                  "children": [
                      {"name": "Icon", "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "position": [110, 6], "size": [88, 88]},
                       "image": {"sprite": "Sprites/ui/play", "raycastTarget": False}},
                      {"name": "Label", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "position": [50, 6], "size": [-180, 0]},
                       "text": {"value": "Continue", "size": 56, "color": "#FFFFFF", "bold": True, "wrap": False}}
                  ]}
             ]}
        ]
    }
}
header = ("{\n  // The world map, written from the world table: one card per world, in world order. Element\n"
          "  // w - 1 of each per-world list and the button argument w belong to world w.\n")
body = json.dumps(layout, indent=1)
open(root + 'assets/UI/MapMenu.json', 'w').write(header + body[1:].lstrip('\n') + '\n')
print(count, 'worlds')

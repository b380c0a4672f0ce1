"""The armoury's line-up: one entry per weapon number (1 up), shared by the player rig and the armoury pages."""

# kind: the player rig gun the weapon is made from; tint: receiver colour of its model.
WEAPONS = [
    dict(no=1, obj="rifle", kind="rifle", title="AR-7 RIFLE", kind_text="AUTOMATIC RIFLE", price=0,
         blurb="Steady and quick. It clears every mission.", tint=None, gun={}),
    dict(no=2, obj="machine_gun", kind="machine_gun", title="MG-60 MACHINE GUN", kind_text="MACHINE GUN", price=350,
         blurb="A belt of a hundred rounds and a spinning barrel.", tint=None, gun={}),
    dict(no=3, obj="sniper", kind="sniper", title="SR-9 SNIPER", kind_text="BOLT-ACTION SCOPED RIFLE", price=500,
         blurb="Three zoom steps and a heavy round.", tint=None, gun={}),
    dict(no=4, obj="rocket_launcher", kind="rocket_launcher", title="RL-3 LAUNCHER", kind_text="ROCKET LAUNCHER", price=900,
         blurb="Blows barrels, towers and groups apart.", tint=None, gun={}),
    dict(no=5, obj="carbine", kind="rifle", title="CK-5 CARBINE", kind_text="AUTOMATIC RIFLE", price=250,
         blurb="Short and fast, with a lighter kick.", tint="#4a5240",
         gun={"FireRate": 0.09, "KickPower": 0.6, "ZoomFOVLists": [40]}),
    dict(no=6, obj="marksman", kind="sniper", title="DMR-2 MARKSMAN", kind_text="BOLT-ACTION SCOPED RIFLE", price=700,
         blurb="A quicker bolt for close ranges.", tint="#6b5a3e",
         gun={"BoltTime": 0.25, "CooldownTime": 0.6, "KickPower": 1.3, "ZoomFOVLists": [25, 14]}),
    dict(no=7, obj="heavy_sniper", kind="sniper", title="HX-50 HEAVY SNIPER", kind_text="BOLT-ACTION SCOPED RIFLE", price=1200,
         blurb="The deepest zoom in the armoury.", tint="#3b4450",
         gun={"BoltTime": 0.45, "CooldownTime": 1.0, "KickPower": 2.2, "ZoomFOVLists": [18, 8, 3]}),
    dict(no=8, obj="battle_rifle", kind="rifle", title="BR-14 BATTLE RIFLE", kind_text="AUTOMATIC RIFLE", price=1500,
         blurb="A heavier round at a slower beat.", tint="#5a4636",
         gun={"FireRate": 0.14, "KickPower": 1.1, "ZoomFOVLists": [30]}),
]

# Entry k: the price of reaching level k (levels 1 to 5; a new bar starts at 1).
BASE_UPGRADES = [0, 0, 60, 120, 200, 320]
TIER = {1: 1.0, 2: 1.5, 3: 1.5, 4: 2.0, 5: 1.25, 6: 1.75, 7: 2.5, 8: 2.5}
STATS = [("clipsize", "CLIP SIZE"), ("damage", "DAMAGE"), ("zoom", "ZOOM"), ("stability", "STABILITY")]


def upgrade_prices(no):
    return [int(round(p * TIER[no] / 5.0)) * 5 for p in BASE_UPGRADES]


# Store packs per tab: (item, count, price).
PACKS = {
    "medic": [(1, 40), (3, 100)],
    "airstrike": [(1, 60), (3, 150)],
    "rocket": [(3, 50), (10, 140)],
}

#!/usr/bin/env python3
"""Writes src/Game/Resources/Scenes/StageLayout.json, the town every stage scene is built on.

The town is a serpentine of four streets running along world x (diagonal on the 45-degree screen),
joined at alternating ends by short streets along z. Every station stands on the far side of its
street (the +z side), facing the road and the camera. In front of each building a frontage lane
holds four parking pockets (the service slots); cars queue on a shoulder lane before the lot.

All numbers the game reads are world coordinates; this script only saves writing them by hand.
Run it from the repository root after changing the layout: python3 tools/StageLayout/make_stage_layout.py
"""
import json
import math
import os

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Game", "Resources", "Scenes", "StageLayout.json")

ROW_Z = [0.0, 26.0, 52.0, 78.0]          # the four streets along x
ROW_X = (-40.0, 40.0)                    # where they end and the connectors run along z
ENTRY_X = 95.0                           # the main road enters and leaves the town out here
LANE = 1.0                               # lane centre from the road centre
ROAD_WIDTH = 4.0
STATION_S = (26.0, 60.0)                 # station centres along each street, from its start
QUEUE_PLACES = 4
QUEUE_SPACING = 2.8
POCKETS = 4
POCKET_SPACING = 3.2
COAST_Z = 100.0
RAIL_Z = 96.5

# Which station stands where: street by street, in driving order.
ORDER = [
    ("SnackBar", "CarPaintStation"),
    ("Barber", "Gym"),
    ("Supermarket", "Motel"),
    ("Bar", "Seaport"),
]


def r(v):
    return round(v, 3)


def vec(x, z, y=0.0):
    return [r(x), r(y), r(z)]


class Street:
    """A street along x: start x, direction (-1 or +1), and its z."""

    def __init__(self, index):
        self.index = index
        self.z = ROW_Z[index]
        self.dir = -1.0 if index % 2 == 0 else 1.0
        self.x0 = ROW_X[1] if self.dir < 0 else ROW_X[0]

    def world(self, s, t, y=0.0):
        """s along the direction of travel, t toward the station side (+z)."""
        return vec(self.x0 + self.dir * s, self.z + t, y)

    @property
    def inbound_t(self):
        # Traffic keeps to the right: heading -x the right hand is +z, heading +x it is -z.
        return LANE if self.dir < 0 else -LANE

    @property
    def yaw(self):
        """Yaw of a building on this street whose front (+z local) faces the road (-z world)."""
        return 180.0


splines = []
nodes = []
main_in = []        # control points of the inbound main road
main_in_nodes = []  # (point index, node name)
stations = []
queue_paths = []
station_paths = []
spline_stations = []
decor = []


def add_spline(name, kind, points, width):
    splines.append({"name": name, "kind": kind, "width": width, "points": points})


def node(name, *connections):
    nodes.append({"name": name, "connections": [{"spline": s, "point": p} for s, p in connections]})


# The main road: in from the right, down every street, out to the right again. side +1 is the
# right-hand lane of that direction of travel (the inbound road); side -1 the other lane, which the
# outbound road drives the opposite way.
def build_main_road(side):
    pts = []
    marks = []
    pts.append(vec(ENTRY_X, ROW_Z[0] + side * LANE))
    for i in range(4):
        st = Street(i)
        lane = st.inbound_t * side
        along = []
        for k, s0 in enumerate(STATION_S):
            if ORDER[i][k] == "Seaport":
                continue
            along.append((s0 - 21.0, ORDER[i][k] + ".Turn"))
            along.append((s0 + 12.0, ORDER[i][k] + ".Merge"))
        if i == 0:
            pts.append(st.world(-20.0, lane))
        for s, name in along:
            marks.append((len(pts), name))
            pts.append(st.world(s, lane))
        if i < 3:
            # Round the corner into the connector along z; heading +z the right-hand lane is at x + LANE.
            nxt = Street(i + 1)
            x_c = st.x0 + st.dir * 80.0 + side * LANE
            z_next = nxt.z + nxt.inbound_t * side
            pts.append(vec(x_c - st.dir * 3.0, st.z + lane))
            pts.append(vec(x_c, st.z + lane + 3.0))
            pts.append(vec(x_c, z_next - 3.0))
            pts.append(vec(x_c + nxt.dir * 3.0, z_next))
        else:
            pts.append(st.world(80.0, lane))
            pts.append(vec(ENTRY_X, st.z + lane))
    return pts, marks


main_points, main_marks = build_main_road(1)
add_spline("Main.In", "Asphalt", main_points, ROAD_WIDTH)
shifted = list(reversed(build_main_road(-1)[0]))
add_spline("Main.Out", "Lane", shifted, ROAD_WIDTH)
node("Leave", ("Main.In", len(main_points) - 1))
node("Leave", ("Main.Out", len(shifted) - 1))


def build_station(street, k, kind):
    s0 = STATION_S[k]
    lane = street.inbound_t
    st = street
    front = 3.5
    pocket = 6.0
    fork_s = s0 - 8.5

    centre = st.world(s0, 9.0)
    station = {
        "stationType": kind,
        "position": centre,
        "yaw": st.yaw,
        "uiPoint": st.world(s0, 11.5, 2.5),
        "staffBuyPoint": st.world(s0 - 6.0, 8.0),
        "cameraPivot": st.world(s0, 7.0),
        "collider": {"center": [0.0, 2.5, -1.0], "size": [17.0, 5.0, 14.0]},
        "slots": [],
    }

    if kind == "Seaport":
        build_seaport(st, s0, station)
        stations.append(station)
        return

    queue = [st.world(s0 - 21.0, lane), st.world(s0 - 19.2, 2.2), st.world(s0 - 17.6, front),
             st.world(s0 - 13.0, front), st.world(fork_s, front)]
    add_spline(kind + ".Queue", "Lane", queue, 2.4)
    triggers = []
    routes = []
    for i in range(POCKETS):
        ps = s0 - 4.8 + POCKET_SPACING * i
        pts = [st.world(fork_s, front)]
        if ps - 2.8 > fork_s + 0.8:
            pts.append(st.world(ps - 2.8, front))
        pts += [st.world(ps - 1.2, pocket - 0.4), st.world(ps, pocket), st.world(ps + 1.2, pocket - 0.4),
                st.world(ps + 2.8, front)]
        if ps + 2.8 < s0 + 8.5 - 0.8:
            pts.append(st.world(s0 + 8.5, front))
        pts += [st.world(s0 + 10.4, 2.2), st.world(s0 + 12.0, lane)]
        name = f"{kind}.Slot{i}"
        add_spline(name, "Lane", pts, 2.4)
        triggers.append({"spline": name, "position": st.world(ps, pocket)})
        routes.append([{"key": kind + ".Fork", "spline": name}, {"key": kind + ".Merge", "spline": "Main.In"}])
        station["slots"].append({
            "position": st.world(ps, pocket),
            "yaw": 90.0 if st.dir > 0 else -90.0,
            "processingPoint": st.world(ps, pocket + 1.5),
            "waitingPoint": st.world(ps + 1.0, pocket + 2.3),
            "visitorWaitingPoint": st.world(ps - 0.7, pocket + 2.4),
        })
    node(kind + ".Fork", (kind + ".Queue", len(queue) - 1), *[(f"{kind}.Slot{i}", 0) for i in range(POCKETS)])
    head_s = fork_s - 0.5
    queue_paths.append({
        "stationType": kind,
        "enterSpline": "Main.In",
        "keys": [{"key": kind + ".Turn", "spline": kind + ".Queue"}],
        "head": {"spline": kind + ".Queue", "position": st.world(head_s, front)},
        "spawnPoints": [st.world(head_s - QUEUE_SPACING * q, front) for q in range(QUEUE_PLACES)],
    })
    station_paths.append({"stationType": kind, "enterSpline": "Main.In", "slots": routes})
    spline_stations.append({"stationType": kind, "triggers": triggers})
    stations.append(station)


def build_seaport(st, s0, station):
    """The train stops at the quay between the warehouse and the water; its slots lie on the rail."""
    triggers = []
    routes = []
    for i in range(POCKETS):
        x = st.x0 + st.dir * (s0 - 4.8 + POCKET_SPACING * i)
        stop = vec(x, RAIL_Z)
        triggers.append({"spline": "Rail", "position": stop})
        routes.append([])
        station["slots"].append({
            "position": stop,
            "yaw": -90.0,
            "processingPoint": vec(x, RAIL_Z - 1.8),
            "waitingPoint": vec(x + 1.0, RAIL_Z - 2.6),
            "visitorWaitingPoint": vec(x - 0.7, RAIL_Z - 2.6),
        })
    head = vec(st.x0 + st.dir * (s0 + 10.0), RAIL_Z)
    queue_paths.append({
        "stationType": "Seaport",
        "enterSpline": "Rail",
        "keys": [],
        "head": {"spline": "Rail", "position": head},
        "spawnPoints": [head],
    })
    station_paths.append({"stationType": "Seaport", "enterSpline": "Rail", "slots": routes})
    spline_stations.append({"stationType": "Seaport", "triggers": triggers})


for i in range(4):
    street = Street(i)
    for k in range(2):
        build_station(street, k, ORDER[i][k])

# The junctions on the main road: turns into the queues, merges from the slot lanes.
for index, name in main_marks:
    kind, what = name.split(".")
    if kind == "Seaport":
        continue
    if what == "Turn":
        node(name, ("Main.In", index), (kind + ".Queue", 0))
    else:
        slot_ends = []
        for sp in splines:
            if sp["name"].startswith(kind + ".Slot"):
                slot_ends.append((sp["name"], len(sp["points"]) - 1))
        node(name, ("Main.In", index), *slot_ends)

# The railway: in from the right along the coast, past the seaport's quay, out to the left.
rail = [vec(x, RAIL_Z) for x in (130.0, 60.0, 20.0, -20.0, -60.0, -130.0)]
add_spline("Rail", "Rail", rail, 1.6)
node("Leave", ("Rail", len(rail) - 1))

# The country road the horse wagons take: up the town's left flank from the fields and on.
country = [vec(-56.0, z) for z in (-70.0, -30.0, 0.0, 30.0, 60.0, 90.0, 120.0)]
add_spline("Country", "Dirt", country, 3.0)
node("Leave", ("Country", len(country) - 1))

# Decor houses: a little group behind each station, shown once the station is built.
HOUSE_COLORS = ["#F2C6A0", "#F5E1A4", "#C9E4CA", "#BFD7EA", "#F4B6C2", "#E8D5F2", "#FAD4C0", "#D6E9C6"]
for i in range(4):
    st = Street(i)
    for k in range(2):
        kind = ORDER[i][k]
        s0 = STATION_S[k]
        houses = []
        if kind == "Seaport":
            spots = [(s0 + 15.0, 10.0), (s0 + 21.0, 10.0)]
        elif i < 3:
            spots = [(s0 - 10.0, 21.0), (s0 - 2.0, 21.0), (s0 + 6.0, 21.0)]
        else:
            spots = [(s0 - 14.5, 10.0), (s0 - 14.5, 15.5)]
        for j, (s, t) in enumerate(spots):
            houses.append({
                "position": st.world(s, t),
                "yaw": st.yaw + (8.0 if j % 2 else -6.0),
                "style": ["Cottage", "Townhouse", "Bungalow"][(i + k + j) % 3],
                "color": HOUSE_COLORS[(i * 2 + k + j) % len(HOUSE_COLORS)],
            })
        # The near side of each street fills in too.
        for j, s in enumerate((s0 - 6.0, s0 + 4.0) if i == 0 else ()):
            houses.append({
                "position": st.world(s, -7.5),
                "yaw": 0.0 + (5.0 if j else -4.0),
                "style": ["Bungalow", "Cottage", "Townhouse"][(i + k + j) % 3],
                "color": HOUSE_COLORS[(i * 2 + k + j + 3) % len(HOUSE_COLORS)],
            })
        decor.append({"stationType": kind, "houses": houses})

layout = {
    "//": "Generated by tools/StageLayout/make_stage_layout.py; see README.md beside this file.",
    "ground": {"center": [0.0, 0.0, 40.0], "size": [260.0, 0.0, 260.0]},
    "water": [{"center": [0.0, 0.0, COAST_Z + 60.0], "size": [300.0, 0.0, 120.0]}],
    "camera": {
        "holders": [
            {
                "cameraType": "Game",
                "beginPosition": Street(0).world(STATION_S[0], 7.0),
                "boundsMin": {"center": [0.0, 0.0, 90.0], "size": [90.0, 0.0, 100.0]},
                "boundsMax": {"center": [0.0, 0.0, 80.0], "size": [50.0, 0.0, 60.0]},
            },
            {
                "cameraType": "GlobalMap",
                "beginPosition": [0.0, 0.0, 40.0],
                "boundsMin": {"center": [0.0, 0.0, 80.0], "size": [0.0, 0.0, 0.0]},
                "boundsMax": {"center": [0.0, 0.0, 80.0], "size": [0.0, 0.0, 0.0]},
            },
        ]
    },
    "stations": stations,
    "roads": {
        "splines": splines,
        "nodes": nodes,
        "mainRoads": ["Main.In", "Main.Out", "Country"],
        "queuePaths": queue_paths,
        "stationPaths": station_paths,
        "splineStations": spline_stations,
    },
    "decor": decor,
}

with open(OUT, "w", encoding="utf-8", newline="\n") as f:
    json.dump(layout, f, indent=1)
    f.write("\n")
print("wrote", os.path.normpath(OUT))

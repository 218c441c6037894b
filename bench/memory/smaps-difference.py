"""Prints the resident memory of two /proc/PID/smaps copies side by side, grouped by what is mapped.

Files are grouped by name; anonymous memory by its place (the brk heap, stacks) and otherwise, as
"[anon]", in one group whatever allocated it (the managed heap, malloc's arenas, the GL driver's
buffers); its largest areas are listed after, since their sizes often tell them apart (a 1280x720
picture is 3,600 kB).
"""

import collections
import re
import sys

HEADER = re.compile(r"^([0-9a-f]+)-([0-9a-f]+) (\S+) \S+ \S+ \S+\s*(.*)$")


def areas(path):
    found = []
    for line in open(path, encoding="utf-8"):
        header = HEADER.match(line)
        if header:
            name = header.group(4).strip() or "[anon]"
            found.append({"name": name.rsplit("/", 1)[-1], "size": int(header.group(2), 16) - int(header.group(1), 16), "rss": 0})
        elif line.startswith("Rss:"):
            found[-1]["rss"] = int(line.split()[1])
    return found


def by_name(found):
    totals = collections.Counter()
    for area in found:
        totals[area["name"]] += area["rss"]
    return totals


bare, game = areas(sys.argv[1]), areas(sys.argv[2])
bare_totals, game_totals = by_name(bare), by_name(game)
print(f"{'mapping':48} {'bare':>8} {'game':>8} {'extra':>8}")
for name in sorted(set(bare_totals) | set(game_totals), key=lambda n: bare_totals[n] - game_totals[n]):
    extra = game_totals[name] - bare_totals[name]
    if abs(extra) >= 256:
        print(f"{name[:48]:48} {bare_totals[name]:8} {game_totals[name]:8} {extra:8}")
print(f"{'all':48} {sum(bare_totals.values()):8} {sum(game_totals.values()):8} {sum(game_totals.values()) - sum(bare_totals.values()):8}")
for label, found in (("bare", bare), ("game", game)):
    largest = sorted((a["rss"] for a in found if a["name"] == "[anon]"), reverse=True)[:8]
    print(f"largest [anon] areas of the {label} window, kB: {', '.join(str(rss) for rss in largest)}")

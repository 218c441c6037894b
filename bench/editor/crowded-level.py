"""Writes a copy of a level with COUNT small wooden blocks added across the view, after its crate1.

    python3 crowded-level.py SOURCE DESTINATION COUNT
"""
import sys

source, destination, count = sys.argv[1], sys.argv[2], int(sys.argv[3])
lines = open(source, encoding="utf-8").read().split("\n")
after = next(index for index, line in enumerate(lines) if '"id": "crate1"' in line)
blocks = []
y = 1.4
while len(blocks) < count:
    x = -9.0
    while x < 9.7 and len(blocks) < count:
        blocks.append(
            '    {"id": "crowd%d", "position": [%.2f, %.2f, 1], "components": [{"type": "Renderer", "fields": {"shape": "Box", "size": [0.4, 0.4, 1], "color": "#c8873a"}}, '
            '{"type": "RigidBody", "fields": {"mass": 0.6, "lockToPlane": true}}, {"type": "BoxCollider", "fields": {"size": [0.4, 0.4, 1], "friction": 0.6, "restitution": 0.05}}, '
            '{"type": "Material", "fields": {"kind": "wood"}}]},' % (len(blocks), x, y))
        x += 0.75
    y += 0.42
lines[after + 1:after + 1] = blocks
open(destination, "w", encoding="utf-8").write("\n".join(lines))

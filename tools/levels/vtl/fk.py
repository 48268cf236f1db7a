"""Forward kinematics of the hero rig, so poses can be put on the ground the way the engine will draw them.

Rotations are Euler degrees applied z first, then x, then y (the engine's order), to column vectors.
"""

import math


def _rx(a):
    c, s = math.cos(a), math.sin(a)
    return ((1, 0, 0), (0, c, -s), (0, s, c))


def _ry(a):
    c, s = math.cos(a), math.sin(a)
    return ((c, 0, s), (0, 1, 0), (-s, 0, c))


def _rz(a):
    c, s = math.cos(a), math.sin(a)
    return ((c, -s, 0), (s, c, 0), (0, 0, 1))


def _mul(a, b):
    return tuple(tuple(sum(a[i][k] * b[k][j] for k in range(3)) for j in range(3)) for i in range(3))


def _apply(m, v):
    return tuple(sum(m[i][k] * v[k] for k in range(3)) for i in range(3))


def euler(x, y, z):
    d = math.pi / 180
    return _mul(_ry(y * d), _mul(_rx(x * d), _rz(z * d)))


class Chain:
    """A point carried through a chain of (offset, euler) joints: world = T0(R0(T1(R1(... point))))."""

    def __init__(self):
        self.links = []

    def joint(self, offset, rot):
        self.links.append((offset, euler(*rot)))
        return self

    def point(self, p):
        for offset, m in reversed(self.links):
            p = _apply(m, p)
            p = tuple(p[i] + offset[i] for i in range(3))
        return p

"""What every level of this kit starts from: the skeleton with its wide backdrop, and the run of states
an animation chain passes on."""
import sys, os
sys.path.insert(0, os.path.dirname(__file__))
from svg import *
from skel import *
from tmpl import Level
import figures

WIDE = 15.2   # the backdrop runs to x +-15.2: a 21:9 window at 12.8 units high shows about +-15


def backdrop(W=None):
    """A world canvas over the whole backdrop, its pivot at the origin."""
    return World(-WIDE, -8.0, WIDE, 8.0, (0, 0))


def xs(step, x0=-WIDE, x1=WIDE):
    """Places across the backdrop every step units."""
    out, x = [], x0
    while x <= x1 + 1e-6:
        out.append(x)
        x += step
    return out


def chain(S, items):
    """items: (name, duration, builder) in story order. Each animation starts from the slot state the story
    is in: the opening and every transition hand on what they leave; a loop ends where it began."""
    state = {}
    for name, dur, build in items:
        a = S.anim(name, dur, state)
        build(a)
        if name == 'Begin' or 'To' in name:
            state = a.end()
    return S

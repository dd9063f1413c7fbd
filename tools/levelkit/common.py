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


def sky(W):
    """The backdrop's sky: the gradient "sky" (its defs given at the write) over the whole canvas."""
    W.add(f'<rect x="0" y="0" width="{W.X(WIDE)}" height="1600" fill="url(#sky)"/>')


def park(W, step, first, crown, horizon):
    """Round park trees every step units from first (their crowns' top at crown), over a grass hill whose
    edge runs about y horizon."""
    for x in xs(step, first):
        W.add(W.rect(x - 0.12, -0.4, 0.24, crown - 1.0, 0.08, '#A77B4F', None),
              path(W.smooth([(x - 1.0, crown - 1.6), (x - 0.7, crown - 0.4), (x + 0.1, crown), (x + 0.9, crown - 0.6), (x + 1.0, crown - 1.7),
                             (x, crown - 1.9)]), '#6CBF5A', None))
    edge = ('M', (-WIDE, horizon - 0.1), 'C', (-6, horizon + 0.4), (4, horizon - 0.4), (WIDE, horizon))
    W.add(path(W.d(*edge, 'L', (WIDE, -8), 'L', (-WIDE, -8), 'Z'), GRASS, None), line(W.d(*edge), OUT, 6))


def hearts(S, image, first, second):
    """The two hearts that rise in a win: heart1 and heart2, each (bone, x, y)."""
    for k, (parent, x, y) in enumerate((first, second), 1):
        S.bone(f'heart{k}', parent, x, y)
        S.slot(f'heart{k}', f'heart{k}', None, {'a': {'image': image}})


def build(art, scene):
    art()
    scene()

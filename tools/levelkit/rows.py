"""A level's rows outside its own files: its instruction line in the term table and its catalogue row."""
import csv, io, json, os, re

ASSETS = os.path.join(os.path.dirname(__file__), '..', '..', 'src', 'Game', 'Assets')


def term(n, texts):
    """titleN in every language, in the table's column order, after the title rows before it."""
    p = os.path.join(ASSETS, 'Localization', 'terms.csv')
    lines = open(p, encoding='utf-8').read().split('\n')
    buf = io.StringIO()
    csv.writer(buf, lineterminator='').writerow([f'title{n}'] + texts + [f'instruction line of level {n}'])
    row = buf.getvalue()
    lines = [l for l in lines if not l.startswith(f'title{n},')]
    after = max(i for i, l in enumerate(lines) if (m := re.match(r'title(\d+),', l)) and int(m.group(1)) < n)
    lines.insert(after + 1, row)
    open(p, 'w', encoding='utf-8').write('\n'.join(lines))


def catalogue(n, prefab=None):
    """The catalogue row "level n plays template prefab" (placeholder rows fill any gap before it)."""
    p = os.path.join(ASSETS, 'TextAsset', 'Level.json')
    data = json.load(open(p))
    rows = {r['level']: r['prefab'] for r in data['info']}
    rows[n] = prefab or n
    data['info'] = [{'level': k, 'prefab': rows[k]} for k in sorted(rows)]
    open(p, 'w').write(json.dumps(data, separators=(',', ':')))
    loading = os.path.join(ASSETS, 'Scenes', 'Loading.json')
    s = open(loading).read()
    total = max(rows)
    s = re.sub(r'"total_level": \d+', f'"total_level": {total}', s)
    open(loading, 'w').write(s)
